using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The rating prompt over the level-complete screen: rate, and a skip control that the game reveals later. Rating is
/// never the main control: the prompt arrives with the level-complete screen, whose NEXT the player's key meant.
/// </summary>
public static class RatingScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui, GameManager game, MenuPictures icons)
    {
        ui.ratingPanel = Hidden(Backdrop(canvas, "RatingPanel"));
        ui.ratingControls = ui.ratingPanel.AddComponent<ControlGroup>();
        var card = Card(ui.ratingPanel, "Card", new Vector2(0f, -40f), new Vector2(900f, 800f), Palette.shopTop);
        Label(At(card, "Title", TopCentre, new Vector2(0f, 120f), new Vector2(860f, 110f)), "ENJOYING KORVELLE?", 70f);
        for (int i = 0; i < 5; i++)
            Picture(card, "Star", TopCentre, new Vector2((i - 2) * 150f, 320f), new Vector2(140f, 140f), icons["star"]);
        Label(At(card, "Ask", TopCentre, new Vector2(0f, 480f), new Vector2(840f, 80f)), "Rate us in the store!", 50f);
        Bind(PillButton(card, "RateButton", TopCentre, new Vector2(0f, 650f), new Vector2(520f, 160f), Palette.green, "RATE", 96f), game.RateGame);
        ui.ratingCloseButton = Hidden(Bind(IconButton(card, "RatingCloseButton", TopRight, new Vector2(-6f, 6f), 56f, Palette.close, icons["close"]),
            game.CloseRating, cancel: true));
    }
}
