using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene;

/// <summary>
/// The screen overlay: the HUD, the home, tutorial, level-complete and game-over panels, the settings and shop
/// holders, and the black cover, bound to the UI manager's fields. Later children draw over earlier ones.
/// </summary>
public static class OverlayBuilder
{
    public static void Build(GameScene scene, UIManager ui, GameManager game)
    {
        var canvas = Stretch(null, "Canvas");
        canvas.AddComponent<OverlayRoot>();
        Hud(canvas, ui, game);
        Home(canvas, ui);
        ui.tutorialPanel = Hidden(Stretch(canvas, "TutorialPanel"));
        Label(At(ui.tutorialPanel, "Hint", BottomCentre, new Vector2(0f, -560f), new Vector2(900f, 140f)), "DRAG TO STEER", 96f);
        ui.levelCompletePanel = Hidden(Screen(canvas, "LevelCompletePanel", "LEVEL COMPLETE"));
        ui.gameOverPanel = Hidden(Screen(canvas, "GameOverPanel", "GAME OVER"));
        Settings(canvas, ui);
        Shop(canvas, ui);
        ui.blackFG = Hidden(Stretch(canvas, "BlackFG"));
        Fill(ui.blackFG, Color.black);
        scene.Add(canvas);
    }

    static void Hud(SceneObject canvas, UIManager ui, GameManager game)
    {
        var hud = Stretch(canvas, "Hud");
        ui.nextLevelText = Label(At(hud, "NextLevelText", TopCentre, new Vector2(0f, 108f), new Vector2(420f, 130f)), "#1", 110f);

        var pill = At(hud, "CoinPill", TopRight, new Vector2(-212f, 108f), new Vector2(360f, 104f));
        Fill(pill, Palette.coinPill, 52f);
        var coin = At(pill, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(112f, 112f));
        Fill(coin, Palette.coin, 56f);
        game.CoinAnimation = coin.AddComponent<Animator>();
        ui.scoreText = Label(At(pill, "ScoreText", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 90f)), "0", 64f, TextAlign.Right);

        var progress = At(hud, "RoundProgress", TopCentre, new Vector2(0f, 250f), new Vector2(640f, 48f));
        Fill(progress, Palette.outline, 24f);
        ui.slider = progress.AddComponent(new Slider { minValue = 0f, maxValue = 100f });

        ui.nextLevelCubeContainer = At(hud, "NextLevelCubeContainer", TopCentre, new Vector2(400f, 250f), new Vector2(130f, 130f));
        ui.nextLevelCubeImage = Fill(Stretch(ui.nextLevelCubeContainer, "NextLevelCubeImage"), Color.white);

        ui.shopText = Label(At(hud, "ShopText", BottomCentre, new Vector2(0f, -330f), new Vector2(980f, 70f)), "", 44f);
        ui.homeButton = Hidden(RoundButton(hud, "HomeButton", TopLeft, new Vector2(108f, 108f), 76f, Palette.periwinkle, ""));
    }

    static void Home(SceneObject canvas, UIManager ui)
    {
        ui.homePanel = Stretch(canvas, "HomePanel");
        Label(At(ui.homePanel, "TapToPlay", BottomCentre, new Vector2(0f, -560f), new Vector2(1000f, 170f)), "TAP TO PLAY", 140f);
        ui.watchAdButtonHomeUI = RoundButton(ui.homePanel, "WatchAdButton", BottomRight, new Vector2(-236f, -188f), 76f, Palette.purple, "+150");
        ui.watchAdButtonHomeUI.AddComponent<Animator>();
    }

    static SceneObject Screen(SceneObject canvas, string name, string title)
    {
        var panel = Stretch(canvas, name);
        Fill(panel, Palette.dim);
        Label(At(panel, "Title", TopCentre, new Vector2(0f, 520f), new Vector2(1000f, 160f)), title, 120f);
        return panel;
    }

    /// <summary>The settings screen's switches; the screen itself opens with its own controls.</summary>
    static void Settings(SceneObject canvas, UIManager ui)
    {
        var panel = Hidden(Screen(canvas, "SettingPanel", "SETTINGS"));
        var music = RoundButton(panel, "MusicSwitch", TopCentre, new Vector2(-160f, 900f), 92f, Palette.green, "MUSIC");
        ui.musicMuteIcon = Hidden(Stretch(music, "MusicMuteIcon"));
        Fill(ui.musicMuteIcon, Palette.close, 92f);
        var sound = RoundButton(panel, "SoundSwitch", TopCentre, new Vector2(160f, 900f), 92f, Palette.green, "SOUND");
        ui.soundMuteIcon = Hidden(Stretch(sound, "SoundMuteIcon"));
        Fill(ui.soundMuteIcon, Palette.close, 92f);
    }

    /// <summary>The shop screen's coin label; the grid and preview come with the shop.</summary>
    static void Shop(SceneObject canvas, UIManager ui)
    {
        var panel = Hidden(Stretch(canvas, "ShopPanel"));
        Fill(panel, Palette.shopBottom);
        var pill = At(panel, "CoinPill", TopRight, new Vector2(-212f, 108f), new Vector2(360f, 104f));
        Fill(pill, Palette.coinPill, 52f);
        ui.shopScoreText = Label(At(pill, "ShopScoreText", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 90f)), "0", 64f, TextAlign.Right);
    }
}
