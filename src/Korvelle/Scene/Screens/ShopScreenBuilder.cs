using System.Numerics;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Scene.Content;
using Korvelle.Scene.Screens.Looks;
using Korvelle.Shop;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The shop screen: close control, title and coin label; the preview card with its turning rays, the skin's picture,
/// the lock and the unlock text; the buy and coins-for-a-video buttons; and the scrolling grid with one wrapper per
/// entry of the shipped catalogue (a tile with a shadow, the skin's picture, the selection frame, a lock badge).
/// </summary>
public static class ShopScreenBuilder
{
    const string Background = "Shop/background";
    const string Rays = "Shop/rays";
    const string Lock = "Shop/lock";
    const string Selected = "Shop/selected";

    static readonly Vector2 Tile = new(304f, 252f);
    const float Gap = 28f;
    const int Columns = 3;

    public static void Build(SceneObject canvas, UIManager ui, ShopManager shop, Resources resources, Log log, MenuPictures icons)
    {
        var panel = Hidden(Stretch(canvas, "ShopPanel"));
        var backdrop = Fill(panel, Color.white);
        backdrop.picture = resources.LoadPicture(Background);
        // The home screen lies under the shop: presses on the shop's background must not reach its controls.
        backdrop.blocksPointer = true;
        ui.shopPanel = panel;

        BuildPreview(panel, shop, resources);
        BuildButtons(panel, shop);
        BuildGrid(panel, shop, resources, WrapperCount(resources, log));
        BuildTopRow(panel, ui, shop, icons);
    }

    static void BuildTopRow(SceneObject panel, UIManager ui, ShopManager shop, MenuPictures icons)
    {
        var close = IconButton(panel, "ShopCloseButton", TopLeft, new Vector2(100f, 112f), 60f, Palette.close, icons["close"]);
        // The shop's own close rebuilds the home screen with the selected skin; the UI manager's sends "Shop_Closed".
        Bind(close, shop.CloseShop, cancel: true);
        Bind(close, ui.CloseShop);

        Label(At(panel, "Title", TopCentre, new Vector2(-30f, 112f), new Vector2(420f, 150f)), "SKINS", 96f);

        var pill = At(panel, "CoinPill", TopRight, new Vector2(-180f, 108f), new Vector2(300f, 96f));
        Fill(pill, Palette.coinPill, 48f);
        Picture(pill, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 120f), icons["coin"]);
        ui.shopScoreText = Label(At(pill, "ShopScoreText", new Vector2(1f, 0.5f), new Vector2(-104f, 0f), new Vector2(170f, 84f)), "0", 60f, TextAlign.Right);
    }

    static void BuildPreview(SceneObject panel, ShopManager shop, Resources resources)
    {
        var card = At(panel, "PreviewCard", TopCentre, new Vector2(0f, 500f), new Vector2(984f, 600f));
        Fill(card, Color.white.WithAlpha(0.12f), 56f);
        shop.PreviewRays = Fill(At(card, "PreviewRays", new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(600f, 600f)), Color.white.WithAlpha(0.5f));
        shop.PreviewRays.picture = resources.LoadPicture(Rays);
        shop.PreviewImage = Fill(At(card, "PreviewImage", new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(440f, 440f)), Color.white);
        shop.LockImage = At(card, "LockImage", new Vector2(0.5f), new Vector2(130f, 90f), new Vector2(140f, 140f));
        Fill(shop.LockImage, Color.white).picture = resources.LoadPicture(Lock);
        shop.UnlockText = Label(At(card, "UnlockText", BottomCentre, new Vector2(0f, -62f), new Vector2(940f, 80f)), "", 60f);
    }

    static void BuildButtons(SceneObject panel, ShopManager shop)
    {
        shop.UnlockButton = At(panel, "UnlockButton", TopLeft, new Vector2(340f, 914f), new Vector2(530f, 142f));
        Fill(shop.UnlockButton, Palette.green);
        shop.UnlockButton.AddComponent<Button>().AddListener(shop.UnlockItemWithCoins);
        Label(At(shop.UnlockButton, "Caption", new Vector2(0.5f), new Vector2(-92f, 0f), new Vector2(300f, 100f)), "UNLOCK", 62f);
        Fill(At(shop.UnlockButton, "PriceCoin", new Vector2(0.5f), new Vector2(88f, 0f), new Vector2(66f, 66f)), Palette.coin, 33f);
        Label(At(shop.UnlockButton, "Price", new Vector2(0.5f), new Vector2(185f, 0f), new Vector2(140f, 100f)), ShopManager.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f);

        shop.getCashByAdButton = At(panel, "CashByAdButton", TopLeft, new Vector2(822f, 914f), new Vector2(366f, 142f));
        Fill(shop.getCashByAdButton, Palette.purple);
        shop.getCashByAdButton.AddComponent<Button>().AddListener(shop.UnlockCoinWithAd);
        // A camera: a turned square half under the body shows as its lens.
        var lens = At(shop.getCashByAdButton, "VideoLens", new Vector2(0.5f), new Vector2(-66f, 0f), new Vector2(34f, 34f));
        lens.GetComponent<RectLayout>()!.rotation = 45f;
        Fill(lens, Color.white, 4f);
        Fill(At(shop.getCashByAdButton, "VideoIcon", new Vector2(0.5f), new Vector2(-100f, 0f), new Vector2(62f, 50f)), Color.white, 10f);
        Label(At(shop.getCashByAdButton, "Caption", new Vector2(0.5f), new Vector2(52f, 0f), new Vector2(200f, 100f)), "+150", 62f);
    }

    static void BuildGrid(SceneObject panel, ShopManager shop, Resources resources, int wrappers)
    {
        // The grid ends above the ad banner along the bottom.
        var view = At(panel, "ShopGrid", TopCentre, new Vector2(0f, 1384f), new Vector2(1080f, 720f));
        var scroll = view.AddComponent<ScrollView>();
        int rows = (wrappers + Columns - 1) / Columns;
        var content = At(view, "ScrollContainerCube", TopCentre, Vector2.Zero, new Vector2(1080f, rows * (Tile.Y + Gap) + Gap));
        var layout = content.GetComponent<RectLayout>()!;
        layout.pivot = new Vector2(0.5f, 0f);
        scroll.content = layout;
        shop.ScrollContainerCube = content;

        var lockPicture = resources.LoadPicture(Lock);
        var frame = resources.LoadPicture(Selected);
        float left = (OverlayCanvas.Width - Columns * Tile.X - (Columns - 1) * Gap) * 0.5f;
        for (int i = 0; i < wrappers; i++)
        {
            var position = new Vector2(left + Tile.X * 0.5f + i % Columns * (Tile.X + Gap), Gap + Tile.Y * 0.5f + i / Columns * (Tile.Y + Gap));
            var wrapper = At(content, "Wrapper" + i, TopLeft, position, Tile);
            int entry = i;
            // The wrapper is the invisible control; its cube picture shows hover and press.
            wrapper.AddComponent(new Image { color = Color.white.WithAlpha(0f) });
            var button = wrapper.AddComponent<Button>();
            button.AddListener(() => shop.ShowPreview(entry));
            var tile = Fill(Stretch(wrapper, "Tile"), Palette.shopTile, 40f).gameObject;
            Fill(At(tile, "Shadow", new Vector2(0.5f), new Vector2(0f, 86f), new Vector2(150f, 30f)), Palette.outline.WithAlpha(0.45f), 15f);
            var picture = At(wrapper, "Picture", new Vector2(0.5f), new Vector2(0f, -4f), new Vector2(200f, 200f));
            Fill(picture, Color.white);
            picture.AddComponent(new Pulse { playing = false, pressedBy = button });
            Fill(At(wrapper, "Selected", new Vector2(0.5f), Vector2.Zero, Tile + new Vector2(24f, 24f)), Color.white).picture = frame;
            Fill(At(wrapper, "LockBadge", new Vector2(0.5f), new Vector2(0f, 8f), new Vector2(96f, 96f)), Color.white).picture = lockPicture;
        }
    }

    /// <summary>One wrapper per entry of the shipped catalogue.</summary>
    static int WrapperCount(Resources resources, Log log)
    {
        var text = resources.LoadText(ResourcePaths.ShopCatalogue);
        if (text == null) return 0;
        if (Cubes.TryParse(text, out var shipped, out var reason)) return shipped.cubes.Length;
        log.Error($"shop: the shipped catalogue is no catalogue ({reason}); the shop grid is empty");
        return 0;
    }
}
