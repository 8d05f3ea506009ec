using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>The knob of a draggable slider: it sits at the slider's value, so the player sees where to take hold.</summary>
public class SliderKnob : Behaviour
{
    public Slider slider = null!;
    /// <summary>How far the knob travels from the slider's left end to its right.</summary>
    public float travel;

    RectLayout _rect = null!;

    public override void Awake() => _rect = GetComponent<RectLayout>()!;

    public override void Update() => _rect.anchoredPosition.X = (slider.normalizedValue - 0.5f) * travel;
}
