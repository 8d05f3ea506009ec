using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>
/// How the black cover looks while the game shows it: fully black long enough to hide the change under it (a new
/// level being laid, a panel opening), then clearing, so the screen is not left black for the cover's whole time.
/// Each fade begins the darkness again (<see cref="Restart"/>), also one started while the cover is already up. The
/// game only switches the cover on and off.
/// </summary>
public class CoverFade : Behaviour
{
    public float holdSeconds = 0.3f;
    public float clearSeconds = 0.6f;

    Image _image = null!;
    float _shown;

    public override void Awake() => _image = GetComponent<Image>()!;

    protected override void OnEnable() => Restart();

    public void Restart()
    {
        _shown = 0f;
        _image.color = _image.color.WithAlpha(1f);
    }

    public override void Update()
    {
        _shown += time.unscaledDeltaTime;
        float k = Math.Clamp(1f - (_shown - holdSeconds) / clearSeconds, 0f, 1f);
        // Eased: it lets go of the dark slowly, then clears quickly.
        _image.color = _image.color.WithAlpha(k * k * (3f - 2f * k));
    }
}
