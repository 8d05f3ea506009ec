using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>Overlay widget helpers on the 1080×1920 reference canvas (y down).</summary>
public static class Widgets
{
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A widget anchored at one point of its parent, its centre <paramref name="position"/> from it.</summary>
    public static SceneObject At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, keepWorld: false);
        o.AddComponent(new RectLayout { anchorMin = anchor, anchorMax = anchor, anchoredPosition = position, sizeDelta = size });
        return o;
    }

    /// <summary>A widget covering its whole parent.</summary>
    public static SceneObject Stretch(SceneObject? parent, string name)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent.transform, keepWorld: false);
        o.AddComponent(new RectLayout { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        return o;
    }

    public static Image Fill(SceneObject o, Color color, float cornerRadius = 0f) => o.AddComponent(new Image { color = color, cornerRadius = cornerRadius });

    public static Text Label(SceneObject o, string text, float fontSize, TextAlign alignment = TextAlign.Center)
        => o.AddComponent(new Text { text = text, fontSize = fontSize, alignment = alignment, outlineColor = Palette.outline });

    /// <summary>A round button of one colour with a label under it.</summary>
    public static SceneObject RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float radius, Color color, string caption)
    {
        var o = At(parent, name, anchor, position, new Vector2(radius * 2f, radius * 2f));
        Fill(o, color, radius);
        o.AddComponent<Button>();
        if (caption != "") Label(At(o, "Caption", BottomCentre, new Vector2(0f, 40f), new Vector2(300f, 60f)), caption, 40f);
        return o;
    }

    /// <summary>A wide rounded button of one colour with its caption on its face, running <paramref name="onClick"/>.</summary>
    public static SceneObject WideButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, Action? onClick)
    {
        var o = At(parent, name, anchor, position, size);
        Fill(o, color);
        var button = o.AddComponent<Button>();
        if (onClick != null) button.AddListener(onClick);
        Label(Stretch(o, "Caption"), caption, size.Y * 0.5f);
        return o;
    }

    public static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
