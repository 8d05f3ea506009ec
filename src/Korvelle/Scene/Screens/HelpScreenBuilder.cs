/*
 * Builds the hidden key-help card from HelpOverlay.Rows, one line per row, and hands the panel and
 * its key labels to a HelpOverlay added to the canvas, whose Close the close control runs.
 */
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The help panel: every key and gamepad button and what it does, with a close control.</summary>
public static class HelpScreenBuilder
{
    const float RowHeight = 96f;

    public static void Build(SceneObject canvas, MenuPictures icons)
    {
        var help = canvas.AddComponent(new HelpOverlay());
        help.helpPanel = Hidden(Backdrop(canvas, "HelpPanel"));
        // Grows with the table so the last row stays 166 short of the card's full height: 5 rows
        // give 300 + 480 = 780, with the last at 230 + 384 = 614.
        float height = 300f + HelpOverlay.Rows.Length * RowHeight;
        var card = Card(help.helpPanel, "Card", Vector2.Zero, new Vector2(960f, height), Palette.shopTop);
        Label(At(card, "Title", TopCentre, new Vector2(0f, 100f), new Vector2(880f, 120f)), "KEYS", 96f);
        Bind(IconButton(card, "HelpCloseButton", TopRight, new Vector2(-6f, 6f), 56f, Palette.close, icons["close"]), help.Close, main: true, cancel: true);
        // Indexed like Rows: slot i is the key label beside action i, created with empty text.
        help.keyTexts = new Text[HelpOverlay.Rows.Length];
        for (int i = 0; i < HelpOverlay.Rows.Length; i++)
        {
            var action = HelpOverlay.Rows[i].action;
            float y = 230f + i * RowHeight;
            help.keyTexts[i] = Label(At(card, "Keys", TopLeft, new Vector2(340f, y), new Vector2(600f, 80f)), "", 46f, TextAlign.Left);
            Label(At(card, "Action", TopRight, new Vector2(-180f, y), new Vector2(300f, 80f)), action, 46f, TextAlign.Right).color = Palette.titleGold;
        }
    }
}
