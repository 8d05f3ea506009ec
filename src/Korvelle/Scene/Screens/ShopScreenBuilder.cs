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
    static readonly Color TileLip = Color.FromHex("#1C1646");

    public static void Build(SceneObject canvas, UIManager ui, ShopManager shop, Resources resources, Log log, MenuPictures icons, SkinData[] skins)
    {
        var panel = Hidden(Stretch(canvas, "ShopPanel"));
        var backdrop = Fill(panel, Color.white);
        backdrop.picture = resources.LoadPicture(Background);
        // The home screen lies under the shop: presses on the shop's background must not reach its controls.
        backdrop.blocksPointer = true;
        ui.shopPanel = panel;

        BuildPreview(panel, shop, resources, skins);
        BuildButtons(panel, shop, icons);
        BuildGrid(panel, shop, resources, icons, WrapperCount(resources, log));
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

    static void BuildPreview(SceneObject panel, ShopManager shop, Resources resources, SkinData[] skins)
    {
        var card = At(panel, "PreviewCard", TopCentre, new Vector2(0f, 500f), new Vector2(984f, 600f));
        Fill(card, Color.white.WithAlpha(0.12f), 56f);
        shop.PreviewRays = Fill(At(card, "PreviewRays", new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(600f, 600f)), Color.white.WithAlpha(0.5f));
        shop.PreviewRays.picture = resources.LoadPicture(Rays);
        shop.PreviewImage = Fill(At(card, "PreviewImage", new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(440f, 440f)), Color.white);
        shop.LockImage = At(card, "LockImage", new Vector2(0.5f), new Vector2(130f, 90f), new Vector2(140f, 140f));
        Fill(shop.LockImage, Color.white).picture = resources.LoadPicture(Lock);
        var title = Label(At(card, "SkinTitle", BottomCentre, new Vector2(0f, -62f), new Vector2(940f, 80f)), "", 64f);
        card.AddComponent(new PreviewTitle
        {
            preview = shop.PreviewImage,
            title = title,
            titles = skins.Where(s => s.title != "").ToDictionary(s => s.iconPath, s => s.title),
        });
    }

    /// <summary>The band under the preview: the two buttons, or in their place the hint or the in-use sign.</summary>
    static void BuildButtons(SceneObject panel, ShopManager shop, MenuPictures icons)
    {
        shop.UnlockButton = At(panel, "UnlockButton", TopLeft, new Vector2(340f, 914f), new Vector2(530f, 142f));
        Fill(shop.UnlockButton, Palette.green);
        shop.UnlockButton.AddComponent<Button>().AddListener(shop.UnlockItemWithCoins);
        Label(At(shop.UnlockButton, "Caption", new Vector2(0.5f), new Vector2(-92f, 0f), new Vector2(300f, 100f)), "UNLOCK", 62f);
        Picture(shop.UnlockButton, "PriceCoin", new Vector2(0.5f), new Vector2(88f, 0f), new Vector2(76f, 76f), icons["coin"]);
        Label(At(shop.UnlockButton, "Price", new Vector2(0.5f), new Vector2(185f, 0f), new Vector2(140f, 100f)), ShopManager.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f);

        shop.getCashByAdButton = At(panel, "CashByAdButton", TopLeft, new Vector2(822f, 914f), new Vector2(366f, 142f));
        Fill(shop.getCashByAdButton, Palette.purple);
        shop.getCashByAdButton.AddComponent<Button>().AddListener(shop.UnlockCoinWithAd);
        // The same video camera as the home screen's and the level-complete screen's offers.
        Picture(shop.getCashByAdButton, "VideoIcon", new Vector2(0.5f), new Vector2(-92f, -4f), new Vector2(104f, 104f), icons["camera"]);
        Label(At(shop.getCashByAdButton, "Caption", new Vector2(0.5f), new Vector2(52f, 0f), new Vector2(200f, 100f)), "+150", 62f);

        var hintPlate = Plate(panel, "HintPlate");
        shop.UnlockText = Label(Stretch(hintPlate, "UnlockText"), "", 56f);
        var selected = Plate(panel, "SelectedPlate");
        Label(Stretch(selected, "Text"), "IN USE", 60f).color = Palette.progressGreen;
        panel.AddComponent(new ShopBand { unlockButton = shop.UnlockButton, hint = shop.UnlockText, hintPlate = hintPlate, selected = selected });
    }

    static SceneObject Plate(SceneObject panel, string name)
    {
        var plate = Hidden(At(panel, name, TopCentre, new Vector2(0f, 914f), new Vector2(760f, 120f)));
        Fill(plate, Palette.shopTile.WithAlpha(0.85f), 60f);
        return plate;
    }

    static void BuildGrid(SceneObject panel, ShopManager shop, Resources resources, MenuPictures icons, int wrappers)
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
            // The tile stands on a darker lip, and the cube on a soft ellipse tucked under its lowest corner.
            var tile = Stretch(wrapper, "Tile");
            Fill(At(tile, "Lip", new Vector2(0.5f), new Vector2(0f, 8f), Tile), TileLip, 40f);
            Fill(Stretch(tile, "Face"), Palette.shopTile, 40f);
            Fill(At(tile, "Shadow", new Vector2(0.5f), new Vector2(0f, 56f), new Vector2(150f, 28f)), Color.black.WithAlpha(0.3f), 14f);
            var picture = At(wrapper, "Picture", new Vector2(0.5f), new Vector2(0f, -4f), new Vector2(200f, 200f));
            var face = Fill(picture, Color.white);
            picture.AddComponent(new Pulse { playing = false, pressedBy = button });
            Fill(At(wrapper, "Selected", new Vector2(0.5f), Vector2.Zero, Tile + new Vector2(24f, 24f)), Color.white).picture = frame;
            var badge = At(wrapper, "LockBadge", new Vector2(0.5f), new Vector2(0f, 8f), new Vector2(96f, 96f));
            Fill(badge, Color.white).picture = lockPicture;
            var price = i >= ShopManager.FirstShopCube ? PriceTag(wrapper, icons) : null;
            wrapper.AddComponent(new LockedTile { lockBadge = badge, picture = face, price = price });
        }
    }

    /// <summary>The price of a skin on sale, on a dark tag at the foot of its tile.</summary>
    static SceneObject PriceTag(SceneObject wrapper, MenuPictures icons)
    {
        var tag = Hidden(At(wrapper, "Price", BottomCentre, new Vector2(0f, -34f), new Vector2(190f, 52f)));
        Fill(tag, Palette.outline.WithAlpha(0.9f), 26f);
        Picture(tag, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(48f, 48f), icons["coin"]);
        var amount = Label(At(tag, "Amount", Centre, new Vector2(22f, 0f), new Vector2(130f, 52f)), ShopManager.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 38f);
        amount.outline = 0f;
        return tag;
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
