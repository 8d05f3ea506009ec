using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>Moves a widget from side to side around where it was placed: the steering hint's hand.</summary>
public class Sway : Behaviour
{
    public float distance = 180f;
    public float perSecond = 0.6f;

    RectLayout _rect = null!;
    float _home, _phase;

    public override void Awake()
    {
        _rect = GetComponent<RectLayout>()!;
        _home = _rect.anchoredPosition.X;
    }

    public override void Update()
    {
        _phase = (_phase + time.deltaTime * perSecond) % 1f;
        _rect.anchoredPosition = _rect.anchoredPosition with { X = _home + distance * MathF.Sin(_phase * MathF.Tau) };
    }
}
