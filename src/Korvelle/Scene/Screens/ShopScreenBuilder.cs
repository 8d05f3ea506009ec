using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The shop screen's coin label.</summary>
public static class ShopScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        var panel = Hidden(Stretch(canvas, "ShopPanel"));
        Fill(panel, Palette.shopBottom);
        var pill = At(panel, "CoinPill", TopRight, new Vector2(-212f, 108f), new Vector2(360f, 104f));
        Fill(pill, Palette.coinPill, 52f);
        ui.shopScoreText = Label(At(pill, "ShopScoreText", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 90f)), "0", 64f, TextAlign.Right);
    }
}
