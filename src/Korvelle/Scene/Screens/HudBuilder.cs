using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The heads-up display: level label, coin pill, round progress with its award picture, shop hint and in-play home button.</summary>
public static class HudBuilder
{
    public static void Build(SceneObject canvas, UIManager ui, GameManager game)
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
        ui.slider = progress.AddComponent(new Slider { minValue = 0f, maxValue = 100f, trackColor = Palette.outline, fillColor = Palette.gold });

        ui.nextLevelCubeContainer = At(hud, "NextLevelCubeContainer", TopCentre, new Vector2(400f, 250f), new Vector2(130f, 130f));
        ui.nextLevelCubeImage = Fill(Stretch(ui.nextLevelCubeContainer, "NextLevelCubeImage"), Color.white);

        ui.shopText = Label(At(hud, "ShopText", BottomCentre, new Vector2(0f, -330f), new Vector2(980f, 70f)), "", 44f);
        ui.homeButton = Hidden(RoundButton(hud, "HomeButton", TopLeft, new Vector2(108f, 108f), 76f, Palette.periwinkle, ""));
    }
}
