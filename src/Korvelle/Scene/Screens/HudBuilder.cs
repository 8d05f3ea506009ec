using Korvelle.Names;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.Scene.Screens.Looks;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The heads-up display over every screen: the level label, the coin pill and the in-play home control.</summary>
public static class HudBuilder
{
    /// <returns>the HUD, for the controls other builders add to it</returns>
    public static SceneObject Build(SceneObject canvas, UIManager ui, GameManager game, MenuPictures icons)
    {
        var hud = Stretch(canvas, "Hud");
        ui.nextLevelText = Label(At(hud, "NextLevelText", TopCentre, new Vector2(0f, 108f), new Vector2(420f, 130f)), "#1", 110f);

        var pill = At(hud, "CoinPill", TopRight, new Vector2(-186f, 108f), new Vector2(340f, 104f));
        Fill(pill, Palette.coinPill, 52f);
        var coin = Picture(pill, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(132f, 132f), icons["coin"]);
        var pop = coin.AddComponent(new Pop());
        game.CoinAnimation = coin.AddComponent<Animator>();
        game.CoinAnimation.Register(Triggers.Coin, pop.Play);
        ui.scoreText = Label(At(pill, "ScoreText", new Vector2(1f, 0.5f), new Vector2(-136f, 0f), new Vector2(220f, 90f)), "0", 66f, TextAlign.Right);

        // A rounded square rather than a disc, so it does not read as the home screen's round controls.
        ui.homeButton = Hidden(Bind(IconButton(hud, "HomeButton", TopLeft, new Vector2(108f, 108f), 76f, Palette.periwinkle, icons["home"]), game.BackToHome, cancel: true));
        ui.homeButton.GetComponent<Image>()!.cornerRadius = 44f;
        // Mid-run the keys steer; the in-play controls have Escape and P of their own.
        ui.homeButton.GetComponent<Button>()!.focusable = false;
        return hud;
    }

    /// <summary>
    /// The level bar under the top row during a run, inside the band the run's camera keeps clear: the level's number
    /// in a gold disc at its start, the next level's in a white one at its end.
    /// </summary>
    public static void BuildLevelProgress(SceneObject hud, IReadOnlyDictionary<int, float> finishLines)
    {
        var bar = Hidden(At(hud, "LevelProgress", TopCentre, new Vector2(0f, 212f), new Vector2(600f, 64f)));
        var rim = At(bar, "Rim", Centre, Vector2.Zero, new Vector2(500f, 30f));
        Fill(rim, Palette.outline, 15f);
        var slider = At(rim, "Bar", Centre, Vector2.Zero, new Vector2(486f, 18f))
            .AddComponent(new Slider { minValue = 0f, maxValue = 1f, trackColor = Palette.outline, fillColor = Palette.gold });
        var from = End(bar, "From", -252f, Palette.gold);
        var to = End(bar, "To", 252f, Color.white);
        hud.AddComponent(new LevelProgress { bar = bar, slider = slider, fromText = from, toText = to, finishLines = finishLines });
    }

    static Text End(SceneObject bar, string name, float x, Color face)
    {
        var rim = At(bar, name, Centre, new Vector2(x, 0f), new Vector2(100f, 64f));
        Fill(rim, Palette.outline, 32f);
        Fill(At(rim, "Face", Centre, Vector2.Zero, new Vector2(88f, 52f)), face, 26f);
        var label = Label(Stretch(rim, "Level"), "", 38f);
        label.color = Palette.outline;
        label.outline = 0f;
        return label;
    }

    /// <summary>
    /// The "+N" of a gain, just under the coin pill. Built over the modal screens (the caller places it), so a gain
    /// paid on the level-complete screen or in the reward popup is not dimmed by their backdrops.
    /// </summary>
    public static void BuildGain(SceneObject canvas, UIManager ui)
    {
        var gain = Hidden(At(canvas, "CoinGain", TopRight, new Vector2(-140f, 222f), new Vector2(260f, 90f)));
        ui.coinGainText = Label(gain, "", 72f, TextAlign.Right);
        ui.coinGainText.color = Palette.coin;
        var rise = gain.AddComponent(new GainRise());
        ui.coinGainAnimator = gain.AddComponent<Animator>();
        ui.coinGainAnimator.Register(Triggers.Gain, rise.Play);
    }
}
