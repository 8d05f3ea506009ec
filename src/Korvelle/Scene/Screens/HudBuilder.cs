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
        game.CoinAnimation.Register("Coin", pop.Play);
        ui.scoreText = Label(At(pill, "ScoreText", new Vector2(1f, 0.5f), new Vector2(-136f, 0f), new Vector2(220f, 90f)), "0", 66f, TextAlign.Right);

        // A rounded square rather than a disc, so it does not read as the home screen's round controls.
        ui.homeButton = Hidden(Bind(IconButton(hud, "HomeButton", TopLeft, new Vector2(108f, 108f), 76f, Palette.periwinkle, icons["home"]), game.BackToHome, cancel: true));
        ui.homeButton.GetComponent<Image>()!.cornerRadius = 44f;
        // Mid-run the keys steer; the in-play controls have Escape and P of their own.
        ui.homeButton.GetComponent<Button>()!.focusable = false;
        return hud;
    }
}
