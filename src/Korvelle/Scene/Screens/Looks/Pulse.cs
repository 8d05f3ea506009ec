using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>A widget that breathes (grows and shrinks a little) while <see cref="playing"/>, swells a touch under the
/// mouse and sinks while its control is held.</summary>
public class Pulse : Behaviour
{
    public float amount = 0.06f;
    public float perSecond = 1.4f;
    public bool playing = true;
    /// <summary>The control whose hover and press the widget shows; none for a plain picture.</summary>
    public Button? pressedBy;

    RectLayout _rect = null!;
    float _phase;

    public override void Awake() => _rect = GetComponent<RectLayout>()!;

    public override void Update()
    {
        _phase = playing ? (_phase + time.deltaTime * perSecond) % 1f : 0f;
        float s = 1f + amount * MathF.Sin(_phase * MathF.Tau);
        if (pressedBy is { isPressed: true }) s *= 0.93f;
        else if (pressedBy is { isHovered: true }) s *= 1.03f;
        _rect.scale = new Vector2(s);
    }
}
