/*
 * Assembles canvases and widgets in a test scene and resolves where they end up. Canvas puts the
 * root into the scene, Widget hangs a laid-out object under it or under another widget, AddButton
 * makes that object clickable, and RectOf fails the test if the object is not on a canvas.
 */
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Tests.Platform.Overlay;

/// <summary>Builds small overlay trees for the tests: a canvas and widgets placed with a RectLayout.</summary>
static class OverlayBuilder
{
    public static SceneObject Canvas(GameScene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent(new OverlayRoot { sortOrder = sortOrder });
        scene.Add(canvas);
        return canvas;
    }

    /// <summary>
    /// Passing anchorMin alone pins both anchors to that point, so size is the widget's real size.
    /// With two different anchors, size is added to the span between them: -20 inside a 200-wide
    /// parent gives 180.
    /// </summary>
    public static SceneObject Widget(SceneObject parent, string name, Vector2 size, Vector2? position = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null, float rotation = 0f, Vector2? scale = null)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new RectLayout
        {
            anchorMin = anchorMin ?? new Vector2(0.5f),
            anchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f),
            pivot = pivot ?? new Vector2(0.5f),
            anchoredPosition = position ?? Vector2.Zero,
            sizeDelta = size,
            rotation = rotation,
            scale = scale ?? Vector2.One,
        });
        obj.transform.SetParent(parent.transform, keepWorld: false);
        return obj;
    }

    public static Button AddButton(SceneObject obj, Action onClick)
    {
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    public static WidgetRect RectOf(SceneObject obj)
    {
        Assert.True(OverlayCanvas.TryResolve(obj, out var rect), $"{obj.name} is not on a canvas");
        return rect;
    }
}
