using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Replays;
using Korvelle.Scene.Content;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The two small watch controls of the screens that end a run, on either side of the screen's main control, clear of
/// the banner: the run again at its speed, or at twice it.
/// </summary>
public static class WatchControls
{
    static readonly Vector2 Size = new(190f, 110f);
    const float Beside = 430f;

    public static void Build(SceneObject panel, float y)
    {
        Control(PillButton(panel, "WatchButton", TopCentre, new Vector2(-Beside, y), Size, Palette.periwinkle, "WATCH", 44f), 1);
        Control(PillButton(panel, "WatchFastButton", TopCentre, new Vector2(Beside, y), Size, Palette.periwinkle, "2X", 56f), 2);
    }

    // Out of the keyboard's focus order, so Enter still presses the screen's main control; R watches from the keyboard.
    static void Control(SceneObject control, int speed)
    {
        control.GetComponent<Button>()!.focusable = false;
        Bind(control, () => RunWatching.instance.Watch(speed));
    }
}
