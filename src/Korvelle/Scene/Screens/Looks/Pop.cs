using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>A quick swell and settle of a widget, started by <see cref="Play"/> (an animator trigger's animation).</summary>
public class Pop : Behaviour
{
    public float amount = 0.3f;
    public float seconds = 0.25f;

    RectLayout _rect = null!;
    float _left;

    public override void Awake() => _rect = GetComponent<RectLayout>()!;

    public void Play() => _left = seconds;

    public override void Update()
    {
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - time.deltaTime);
        float t = 1f - _left / seconds;
        _rect.scale = new Vector2(1f + amount * MathF.Sin(t * MathF.PI));
    }
}
