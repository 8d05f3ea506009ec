using System.Numerics;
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
/// The level-complete screen: the title, turning rays behind the round's award cube in its progress ring, the
/// round-progress slider with its percent label, the next-level control and the tripled-gems video offer.
/// </summary>
public static class LevelCompleteScreenBuilder
{
    const float AwardY = 800f;

    /// <summary>Builds the screen; returns the award's ring and picture, which repeat the home screen's award.</summary>
    public static (SceneObject ring, Image picture) Build(SceneObject canvas, UIManager ui, MenuPictures icons)
    {
        var panel = Hidden(Backdrop(canvas, "LevelCompletePanel"));
        ui.levelCompletePanel = panel;
        ui.levelCompleteControls = panel.AddComponent<ControlGroup>();

        var rays = Picture(panel, "PreviewRays", TopCentre, new Vector2(0f, AwardY), new Vector2(1600f, 1600f), icons["rays"]);
        ui.PreviewRays = rays.GetComponent<Image>()!;
        ui.PreviewRays.color = Color.white.WithAlpha(0.7f);

        Label(At(panel, "Title", TopCentre, new Vector2(0f, 250f), new Vector2(1000f, 170f)), "LEVEL", 150f);
        Label(At(panel, "Title2", TopCentre, new Vector2(0f, 400f), new Vector2(1060f, 170f)), "COMPLETE!", 150f).color = Palette.titleGold;

        var ring = At(panel, "AwardRing", TopCentre, new Vector2(0f, AwardY), new Vector2(480f, 480f));
        Fill(ring, Palette.outline, 240f);
        ui.cubeProgress = Fill(At(ring, "CubeProgress", Centre, Vector2.Zero, new Vector2(452f, 452f)), Palette.progressGreen, 226f);
        ui.cubeProgress.fillMethod = FillMethod.Radial;
        ui.cubeProgress.fillAmount = 0f;
        Fill(At(ring, "Inner", Centre, Vector2.Zero, new Vector2(380f, 380f)), Palette.coinPill, 190f);
        var award = At(ring, "AwardPicture", Centre, new Vector2(0f, -8f), new Vector2(330f, 330f)).AddComponent(new Image());
        Label(At(ring, "AwardCaption", BottomCentre, new Vector2(0f, 56f), new Vector2(800f, 70f)), "NEXT SKIN", 52f);

        var bar = At(panel, "Slider", TopCentre, new Vector2(0f, 1180f), new Vector2(660f, 76f));
        ui.slider = bar.AddComponent(new Slider { minValue = 0f, maxValue = 100f, trackColor = Palette.outline, fillColor = Palette.progressGreen });
        ui.sliderValue = Label(Stretch(bar, "SliderValue"), "0%", 52f);

        var coins = At(panel, "LevelCoins", TopCentre, new Vector2(0f, 1292f), new Vector2(420f, 100f));
        Picture(coins, "CoinIcon", Centre, new Vector2(-110f, 0f), new Vector2(100f, 100f), icons["coin"]);
        ui.levelCoinsText = Label(At(coins, "LevelCoinsText", Centre, new Vector2(70f, 0f), new Vector2(260f, 100f)), "+0", 80f, TextAlign.Left);

        ui.nextLevel = Hidden(Bind(PillButton(panel, "NextLevelButton", TopCentre, new Vector2(0f, 1450f), new Vector2(620f, 180f), Palette.green, "NEXT", 110f),
            ui.NextLevel, main: true));
        ui.gemsNextLevel = Hidden(Bind(PillButton(panel, "GemsNextLevelButton", TopCentre, new Vector2(0f, 1660f), new Vector2(560f, 140f), Palette.purple, "x3 CLAIM", 76f),
            () => AdManager.instance.ShowRewardedVideo(1)));
        ui.gemsNextLevel.transform.GetChild(0).gameObject.GetComponent<RectLayout>()!.anchoredPosition = new Vector2(46f, 0f);
        Picture(ui.gemsNextLevel, "Camera", new Vector2(0f, 0.5f), new Vector2(96f, -6f), new Vector2(100f, 100f), icons["camera"]);
        WatchControls.Build(panel, 1450f);

        // Both controls come back only when the screen's delay is over: a control left over from the last level
        // must not show (or take a press) during this one's first seconds.
        panel.AddComponent(new WhenShown
        {
            shown = () =>
            {
                ui.levelCompleteControls.answers = true;
                ui.ratingControls.answers = true;
                ui.nextLevel.SetActive(false);
                ui.gemsNextLevel.SetActive(false);
            },
        });
        return (ring, award);
    }
}
