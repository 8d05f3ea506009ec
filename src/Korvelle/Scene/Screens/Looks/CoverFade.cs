using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>
/// How the black cover looks while the game shows it: dark at once, then clearing, so a transition is hidden without
/// leaving the screen black for the cover's whole time. The game only switches the cover on and off.
/// </summary>
public class CoverFade : Behaviour
{
    public float startAlpha = 0.9f;
    public float clearSeconds = 0.5f;

    Image _image = null!;
    float _shown;

    public override void Awake() => _image = GetComponent<Image>()!;

    protected override void OnEnable()
    {
        _shown = 0f;
        _image.color = _image.color.WithAlpha(startAlpha);
    }

    public override void Update()
    {
        _shown += time.unscaledDeltaTime;
        float k = Math.Clamp(1f - _shown / clearSeconds, 0f, 1f);
        _image.color = _image.color.WithAlpha(startAlpha * k * k);
    }
}
