/*
 * Assembles the whole overlay under one canvas and adds it to the scene once it is complete. Each
 * screen builder receives the canvas and the managers it binds to, and a few return objects that
 * later steps need, such as the settings card or the award ring. The call order matters twice: it
 * sets the drawing order, and the closing steps read UI manager fields that the builders bind.
 */
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.Scene.Screens;
using Korvelle.Scene.Screens.Looks;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene;

/// <summary>
/// The screen overlay: one builder per screen, bound to the UI manager's fields. Later children draw over earlier
/// ones: the HUD lies under every screen, the modal screens over the home screen, the black cover over everything.
/// </summary>
public static class OverlayBuilder
{
    public static void Build(GameScene scene, ManagersBuilder.Managers managers, ContentCatalogue content)
    {
        var (game, ui, shop) = managers;
        var icons = new MenuPictures(scene.host.resources);
        scene.GetSystem<OverlayCanvas>().controlStyle = Palette.controls;
        var canvas = Stretch(null, "Canvas");
        canvas.AddComponent<OverlayRoot>();
        var hud = HudBuilder.Build(canvas, ui, game, icons);
        HudBuilder.BuildLevelProgress(hud, content.finishLines);
        var homeBar = HomeScreenBuilder.Build(canvas, ui, game, icons);
        TutorialScreenBuilder.Build(canvas, ui, icons);
        var (awardRing, awardPicture) = LevelCompleteScreenBuilder.Build(canvas, ui, icons);
        RatingScreenBuilder.Build(canvas, ui, game, icons);
        GameOverScreenBuilder.Build(canvas, ui, game, icons);
        PauseScreenBuilder.Build(canvas, hud);
        // The card is kept because the controls page adds its opening button to it, so the
        // settings screen has to be built first.
        var settingsCard = SettingsScreenBuilder.Build(canvas, ui, icons);
        ControlsScreenBuilder.Build(canvas, settingsCard);
        ShopScreenBuilder.Build(canvas, ui, shop, scene.host.resources, scene.host.log, icons, content.skins);
        RewardPopupBuilder.Build(canvas, ui, icons);
        HudBuilder.BuildGain(canvas, ui);
        HelpScreenBuilder.Build(canvas, icons);
        canvas.AddComponent<Replays.RunWatching>();
        // The home button gets one component that tracks two covering panels, level complete and
        // game over.
        var homeCover = ui.homeButton.AddComponent<HiddenWhileCovered>();
        homeCover.CoveredBy(ui.levelCompletePanel);
        homeCover.CoveredBy(ui.gameOverPanel);
        ui.blackFG = Hidden(Stretch(canvas, "BlackFG"));
        Fill(ui.blackFG, Color.black);
        var fade = ui.blackFG.AddComponent<CoverFade>();
        // Setting the Fade trigger on this animator restarts the cover's fade.
        ui.blackFG.AddComponent<Animator>().Register(Triggers.Fade, fade.Restart);
        // The echo joins the slider and next-cube picture held by the UI manager with the ring and
        // picture returned by the level-complete builder, so it can only be wired after both
        // exist.
        canvas.AddComponent(new RoundAwardEcho
        {
            slider = ui.slider,
            homeBar = homeBar,
            awardContainer = ui.nextLevelCubeContainer,
            awardPicture = ui.nextLevelCubeImage,
            levelCompleteRing = awardRing,
            levelCompletePicture = awardPicture,
        });
        scene.Add(canvas);
    }
}
