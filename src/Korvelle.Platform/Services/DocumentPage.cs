using System.Numerics;
using System.Text;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using static Korvelle.Platform.Services.ServiceWidgets;

namespace Korvelle.Platform.Services;

/// <summary>
/// A shipped document read in the game: its title, its text on a page that scrolls by drag or wheel, and a close
/// control that Escape (the gamepad's B) presses too. The backdrop keeps presses and keys from what lies below.
/// </summary>
internal static class DocumentPage
{
    const float FontSize = 38f;
    const float LineHeight = 54f;
    /// <summary>Characters a line holds at that size in the page's width, with room to spare for wide letters.</summary>
    const int LineChars = 38;
    static readonly Vector2 TextSize = new(860f, 1240f);

    public static SceneObject Build(ServicePen pen, string name, string closeName, (string title, string text) page, Action close)
    {
        var root = Backdrop(name, dim);
        var card = At(root, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 1640f));
        Fill(card, paper, 48f);
        pen.Label(card, "Title", page.title, new Vector2(0f, 90f), new Vector2(880f, 90f), 64f);

        var view = At(card, "Scroll", new Vector2(0.5f, 0f), new Vector2(0f, 160f + TextSize.Y * 0.5f), TextSize);
        var scroll = view.AddComponent<ScrollView>();
        var lines = Wrap(page.text, LineChars);
        var content = At(view, "Content", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(TextSize.X, MathF.Max(TextSize.Y, lines.Count * LineHeight)));
        var layout = content.GetComponent<RectLayout>()!;
        layout.pivot = new Vector2(0.5f, 0f);
        scroll.content = layout;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var line = At(content, "Line", new Vector2(0.5f, 0f), new Vector2(0f, (i + 0.5f) * LineHeight), new Vector2(TextSize.X, LineHeight));
            line.AddComponent(new Text { text = lines[i], fontSize = FontSize, color = pen.ink, outline = 0f, outlineColor = pen.ink, alignment = TextAlign.Left });
        }

        var button = pen.Control(card, closeName, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(520f, 130f), accent, "Close", close);
        button.isCancelControl = true;
        return root;
    }

    /// <summary>The text's lines cut at spaces to at most <paramref name="width"/> characters; a word longer than that stands alone.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
