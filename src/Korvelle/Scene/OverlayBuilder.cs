using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Screens;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene;

/// <summary>
/// The screen overlay: one builder per screen, bound to the UI manager's fields. Later children draw over earlier
/// ones, so the black cover comes last.
/// </summary>
public static class OverlayBuilder
{
    public static void Build(GameScene scene, ManagersBuilder.Managers managers)
    {
        var (game, ui, shop) = managers;
        var canvas = Stretch(null, "Canvas");
        canvas.AddComponent<OverlayRoot>();
        HudBuilder.Build(canvas, ui, game);
        HomeScreenBuilder.Build(canvas, ui);
        TutorialScreenBuilder.Build(canvas, ui);
        LevelCompleteScreenBuilder.Build(canvas, ui);
        GameOverScreenBuilder.Build(canvas, ui, game);
        SettingsScreenBuilder.Build(canvas, ui);
        ShopScreenBuilder.Build(canvas, ui, shop, scene.host.resources, scene.host.log);
        ui.blackFG = Hidden(Stretch(canvas, "BlackFG"));
        Fill(ui.blackFG, Color.black);
        scene.Add(canvas);
    }
}
