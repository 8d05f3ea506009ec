using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The shop screen's frame: its title, its close control and its coin label.</summary>
public static class ShopScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui, MenuPictures icons)
    {
        ui.shopPanel = Hidden(Stretch(canvas, "ShopPanel"));
        ui.shopPanel.AddComponent(new Image { color = Palette.shopBottom, blocksPointer = true });
        Label(At(ui.shopPanel, "Title", TopCentre, new Vector2(-10f, 108f), new Vector2(400f, 130f)), "SKINS", 96f);
        Bind(IconButton(ui.shopPanel, "CloseButton", TopLeft, new Vector2(100f, 108f), 64f, Palette.close, icons["close"]), ui.CloseShop, cancel: true);
        var pill = At(ui.shopPanel, "CoinPill", TopRight, new Vector2(-186f, 108f), new Vector2(340f, 104f));
        Fill(pill, Palette.coinPill, 52f);
        Picture(pill, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(132f, 132f), icons["coin"]);
        ui.shopScoreText = Label(At(pill, "ShopScoreText", new Vector2(1f, 0.5f), new Vector2(-136f, 0f), new Vector2(220f, 90f)), "0", 66f, TextAlign.Right);
    }
}
