using Korvelle.Names;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.Scene.Screens.Looks;
using Korvelle.Services;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The home screen: tap to play over the whole screen with its swipe hint, settings, share and more games down the
/// left, the round's progress bar with its award cube, and shop, daily reward and watch-video along the bottom.
/// </summary>
public static class HomeScreenBuilder
{
    /// <summary>Builds the screen; returns the bar that repeats the round's progress.</summary>
    public static Slider Build(SceneObject canvas, UIManager ui, GameManager game, MenuPictures icons)
    {
        ui.homePanel = Stretch(canvas, "HomePanel");
        TapToPlay(ui, icons);

        Bind(IconButton(ui.homePanel, "SettingsButton", TopLeft, new Vector2(108f, 108f), 76f, Palette.purple, icons["gear"]), ui.OpenSettingPanel);
        Bind(IconButton(ui.homePanel, "ShareButton", TopLeft, new Vector2(108f, 300f), 58f, Palette.blue, icons["share"]), game.ClickShare);
        Bind(IconButton(ui.homePanel, "MoreGamesButton", TopLeft, new Vector2(108f, 450f), 58f, Palette.periwinkle, icons["grid"]), game.MoreGames);

        ui.nextLevelCubeContainer = At(ui.homePanel, "NextLevelCubeContainer", TopCentre, new Vector2(0f, 262f), new Vector2(700f, 150f));
        var bar = At(ui.nextLevelCubeContainer, "RoundBar", Centre, new Vector2(-70f, 0f), new Vector2(540f, 52f))
            .AddComponent(new Slider { minValue = 0f, maxValue = 100f, trackColor = Palette.outline, fillColor = Palette.gold });
        var award = At(ui.nextLevelCubeContainer, "NextLevelCubeImage", Centre, new Vector2(270f, -6f), new Vector2(160f, 160f));
        ui.nextLevelCubeImage = award.AddComponent(new Image());

        // In the round bar's place: the game shows the hint only once the rounds are used up and the bar is hidden.
        ui.shopText = Label(At(ui.homePanel, "ShopText", TopCentre, new Vector2(50f, 262f), new Vector2(860f, 70f)), "", 44f);

        // The bottom row sits above the ad banner, which takes the screen's lowest 160 px.
        Bind(IconButton(ui.homePanel, "ShopButton", BottomLeft, new Vector2(215f, -356f), 78f, Palette.blue, icons["bag"], "SHOP"), ui.OpenShop);
        DailyReward(ui, icons);
        WatchVideo(ui, icons);
        return bar;
    }

    /// <summary>An invisible control over the whole screen (later controls lie over it) with its breathing label.</summary>
    static void TapToPlay(UIManager ui, MenuPictures icons)
    {
        var tap = Stretch(ui.homePanel, "TapToPlay");
        tap.AddComponent(new Image { color = Color.white.WithAlpha(0f) });
        var button = tap.AddComponent(new Button { isMainControl = true });
        button.AddListener(ui.StartGame);
        // About 62 % of the width, as the mock-up has it.
        var label = At(tap, "Label", TopCentre, new Vector2(0f, 1170f), new Vector2(720f, 140f));
        Label(label, "TAP TO PLAY", 108f);
        button.ringAround = label;
        label.AddComponent(new Pulse { amount = 0.04f, perSecond = 0.8f, pressedBy = button });
        SwipeHint(tap, icons, 1300f);
    }

    /// <summary>Arrows at both ends of a dotted line and a hand sliding along it.</summary>
    public static void SwipeHint(SceneObject parent, MenuPictures icons, float y)
    {
        var hint = At(parent, "SwipeHint", TopCentre, new Vector2(0f, y), new Vector2(760f, 120f));
        Picture(hint, "ArrowLeft", Centre, new Vector2(-330f, 0f), new Vector2(72f, 72f), icons["arrow_left"]);
        Picture(hint, "ArrowRight", Centre, new Vector2(330f, 0f), new Vector2(72f, 72f), icons["arrow_right"]);
        for (int i = 0; i < 5; i++)
        {
            float x = 100f + i * 42f;
            Dot(hint, -x);
            Dot(hint, x);
        }
        var hand = Picture(hint, "Hand", Centre, new Vector2(0f, 60f), new Vector2(170f, 170f), icons["hand"]);
        hand.AddComponent(new Sway { distance = 200f, perSecond = 0.55f });
    }

    static void Dot(SceneObject hint, float x)
    {
        var rim = At(hint, "Dot", Centre, new Vector2(x, 0f), new Vector2(26f, 26f));
        Fill(rim, Palette.outline, 13f);
        Fill(At(rim, "Face", Centre, Vector2.Zero, new Vector2(16f, 16f)), Color.white, 8f);
    }

    /// <summary>The featured gift control: it breathes and wears its "!" badge while a reward waits.</summary>
    static void DailyReward(UIManager ui, MenuPictures icons)
    {
        var btn = Bind(IconButton(ui.homePanel, "DailyRewardButton", BottomCentre, new Vector2(0f, -382f), 96f, Palette.orange, icons["gift"]), ui.GrabDailyReward);
        var pulse = btn.AddComponent(new Pulse { amount = 0.05f, perSecond = 1.2f, playing = false, pressedBy = btn.GetComponent<Button>() });
        var badge = Hidden(Picture(btn, "Badge", TopRight, new Vector2(-16f, 16f), new Vector2(70f, 70f), icons["badge"]));
        var animator = btn.AddComponent<Animator>();
        animator.Register(Triggers.Activate, () =>
        {
            pulse.playing = true;
            badge.SetActive(true);
        });
        animator.Register(Triggers.Deactivate, () =>
        {
            pulse.playing = false;
            badge.SetActive(false);
        });
        ui.dailyRewardBtn = btn;

        var rim = At(ui.homePanel, "DailyRewardLabel", BottomCentre, new Vector2(0f, -222f), new Vector2(450f, 76f));
        Fill(rim, Palette.outline, 40f);
        var face = At(rim, "Face", Centre, Vector2.Zero, new Vector2(436f, 62f));
        Fill(face, Color.white, 33f);
        ui.dailyRewardBtnText = Label(Stretch(face, "Text"), UIManager.GrabRewardText, 36f);
        ui.dailyRewardBtnText.color = Palette.orange;
        ui.dailyRewardBtnText.outline = 0f;
    }

    /// <summary>The rewarded video that pays 150 coins; it starts breathing when the game activates it.</summary>
    static void WatchVideo(UIManager ui, MenuPictures icons)
    {
        var btn = Bind(IconButton(ui.homePanel, "WatchAdButton", BottomRight, new Vector2(-215f, -356f), 78f, Palette.purple, icons["camera"]),
            () => AdManager.instance.ShowRewardedVideo(0));
        var pulse = btn.AddComponent(new Pulse { amount = 0.04f, playing = false, pressedBy = btn.GetComponent<Button>() });
        btn.AddComponent<Animator>().Register(Triggers.Activate, () => pulse.playing = true);
        var reward = At(btn, "Reward", BottomCentre, new Vector2(10f, 46f), new Vector2(200f, 70f));
        Picture(reward, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(60f, 60f), icons["coin"]);
        Label(At(reward, "Amount", new Vector2(0f, 0.5f), new Vector2(125f, 0f), new Vector2(150f, 70f)), "+150", 44f);
        ui.watchAdButtonHomeUI = btn;
    }
}
