using System.Numerics;
using Korvelle.Platform.Scene;
using Korvelle.Replays;
using Korvelle.Scene.Content;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The two small watch controls of the screens that end a run: the run again at its speed, or at twice it.</summary>
public static class WatchControls
{
    public static void Build(SceneObject panel, float y)
    {
        Bind(PillButton(panel, "WatchButton", TopCentre, new Vector2(-130f, y), new Vector2(240f, 96f), Palette.periwinkle, "WATCH", 50f),
            () => RunWatching.instance.Watch(1));
        Bind(PillButton(panel, "WatchFastButton", TopCentre, new Vector2(130f, y), new Vector2(240f, 96f), Palette.periwinkle, "WATCH 2X", 50f),
            () => RunWatching.instance.Watch(2));
    }
}
