using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The home screen: tap to play (the screen's main control) and the watch-an-ad control.</summary>
public static class HomeScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        ui.homePanel = Stretch(canvas, "HomePanel");
        var tap = At(ui.homePanel, "TapToPlay", BottomCentre, new Vector2(0f, -560f), new Vector2(1000f, 170f));
        Label(tap, "TAP TO PLAY", 140f);
        var play = tap.AddComponent(new Button { isMainControl = true });
        play.AddListener(ui.StartGame);
        ui.watchAdButtonHomeUI = RoundButton(ui.homePanel, "WatchAdButton", BottomRight, new Vector2(-236f, -188f), 76f, Palette.purple, "+150");
        ui.watchAdButtonHomeUI.AddComponent<Animator>();
    }
}
