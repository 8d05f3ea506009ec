using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;

namespace Korvelle.Replays;

/// <summary>The settings switch of the ghost: it stores the choice and says on its face whether the ghost shows.</summary>
public class GhostSwitch : Behaviour
{
    public const string OnText = "GHOST: ON";
    public const string OffText = "GHOST: OFF";

    public Text label = null!;

    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(PrefKeys.Ghost, 0) == 1;

    public void Toggle() => prefs.SetInt(PrefKeys.Ghost, IsOn(prefs) ? 0 : 1);

    public override void Update() => label.text = IsOn(prefs) ? OnText : OffText;
}
