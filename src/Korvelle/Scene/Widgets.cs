using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>Overlay widget helpers on the 1080×1920 reference canvas (y down).</summary>
public static class Widgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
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

    /// <summary>A picture in a box of <paramref name="size"/>.</summary>
    public static SceneObject Picture(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Picture? picture)
    {
        var o = At(parent, name, anchor, position, size);
        o.AddComponent(new Image { picture = picture });
        return o;
    }

    /// <summary>A round button in the game's button style with an icon on its face and an optional caption under it.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float radius, Color color, Picture? icon, string caption = "")
    {
        var o = At(parent, name, anchor, position, new Vector2(radius * 2f, radius * 2f));
        Fill(o, color, radius);
        o.AddComponent<Button>();
        if (icon != null) Picture(o, "Icon", Centre, Vector2.Zero, new Vector2(radius * 1.25f), icon);
        if (caption != "") Label(At(o, "Caption", BottomCentre, new Vector2(0f, 44f), new Vector2(320f, 64f)), caption, 42f);
        return o;
    }

    /// <summary>A rounded button with a text on its face.</summary>
    public static SceneObject PillButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string text, float fontSize)
    {
        var o = At(parent, name, anchor, position, size);
        Fill(o, color);
        o.AddComponent<Button>();
        Label(Stretch(o, "Label"), text, fontSize);
        return o;
    }

    /// <summary>The dim full-screen backdrop of a modal screen; presses on it go no further.</summary>
    public static SceneObject Backdrop(SceneObject canvas, string name)
    {
        var o = Stretch(canvas, name);
        o.AddComponent(new Image { color = Palette.dim, blocksPointer = true });
        return o;
    }

    /// <summary>A rounded card with the game's dark outline.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 position, Vector2 size, Color face)
    {
        var rim = At(parent, name, Centre, position, size + new Vector2(16f));
        Fill(rim, Palette.outline, 64f);
        var card = Stretch(rim, "Face");
        card.GetComponent<RectLayout>()!.sizeDelta = new Vector2(-16f);
        Fill(card, face, 56f);
        return card;
    }

    /// <summary>Makes a control run <paramref name="handler"/> when clicked; Space/Enter press a main control, Escape a cancel one.</summary>
    public static SceneObject Bind(SceneObject control, Action handler, bool main = false, bool cancel = false)
    {
        var button = control.GetComponent<Button>()!;
        button.AddListener(handler);
        button.isMainControl |= main;
        button.isCancelControl |= cancel;
        return control;
    }

    public static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
