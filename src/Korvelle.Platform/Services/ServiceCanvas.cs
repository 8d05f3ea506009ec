using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Services;

/// <summary>Where on the service canvas a stand-in draws, bottom to top.</summary>
internal enum ServiceLayer { Banner, FullScreen, Dialog, Toast }

/// <summary>
/// An overlay canvas above the game's own, on which the stand-ins draw their house ads, dialogs and toasts, as a
/// phone's services draw over the app. It belongs to no scene for long: a reload takes it away and the first stand-in
/// that needs it again builds it anew.
/// </summary>
internal sealed class ServiceCanvas
{
    public const string ObjectName = "ServiceCanvas";
    public const int SortOrder = 1000;

    readonly SceneObject[] _layers = new SceneObject[Enum.GetValues<ServiceLayer>().Length];
    SceneObject? _root;

    public SceneObject Layer(GameScene scene, ServiceLayer layer)
    {
        if (_root == null || _root.destroyed || _root.scene != scene) Build(scene);
        return _layers[(int)layer];
    }

    void Build(GameScene scene)
    {
        _root = new SceneObject(ObjectName);
        _root.AddComponent(new OverlayRoot { sortOrder = SortOrder });
        foreach (var layer in Enum.GetValues<ServiceLayer>())
            _layers[(int)layer] = ServiceWidgets.Stretch(_root, layer + "Layer");
        scene.Add(_root);
    }
}

/// <summary>
/// One stand-in's widgets on the service canvas: built when they are to be seen and are not in the live scene (at the
/// first show, or after a reload took them), taken away when they are not to be seen.
/// </summary>
internal sealed class ServiceView
{
    readonly ServiceLayer _layer;
    readonly Func<ServicePen, SceneObject> _build;
    SceneObject? _shown;

    /// <param name="build">Makes the widgets, detached, and returns their root; they are put on their layer here.</param>
    public ServiceView(ServiceLayer layer, Func<ServicePen, SceneObject> build)
    {
        _layer = layer;
        _build = build;
    }

    /// <summary>The widgets' root while visible, else null.</summary>
    public SceneObject? Sync(ServiceCanvas canvas, GameScene scene, bool visible)
    {
        if (!visible)
        {
            Drop();
            return null;
        }
        if (_shown == null || _shown.destroyed || _shown.scene != scene)
        {
            _shown = _build(new ServicePen(scene.GetSystem<OverlayCanvas>().controlStyle.outline));
            _shown.transform.SetParent(canvas.Layer(scene, _layer).transform, keepWorld: false);
        }
        return _shown;
    }

    /// <summary>Takes the widgets away; the next visible sync builds them afresh (for new contents).</summary>
    public void Drop()
    {
        if (_shown is { destroyed: false } old) old.scene?.Destroy(old);
        _shown = null;
    }
}

/// <summary>Widget helpers for the stand-ins, on the 1080×1920 reference canvas (y down).</summary>
internal static class ServiceWidgets
{
    public static readonly Rendering.Color paper = Rendering.Color.FromHex("#FFFFFF");
    public static readonly Rendering.Color accent = Rendering.Color.FromHex("#2F80ED");
    public static readonly Rendering.Color dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>A detached widget anchored at one point of its parent-to-be, its pivot <paramref name="position"/> from it.</summary>
    public static SceneObject At(SceneObject? parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent?.transform, keepWorld: false);
        o.AddComponent(new RectLayout { anchorMin = anchor, anchorMax = anchor, anchoredPosition = position, sizeDelta = size });
        return o;
    }

    public static SceneObject Stretch(SceneObject? parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent?.transform, keepWorld: false);
        o.AddComponent(new RectLayout { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        return o;
    }

    /// <summary>A full-screen backdrop that keeps presses, Space, Enter and Escape from whatever lies below.</summary>
    public static SceneObject Backdrop(string name, Rendering.Color color)
    {
        var o = Stretch(null, name);
        o.AddComponent(new Image { color = color, blocksPointer = true });
        return o;
    }

    public static Image Fill(SceneObject o, Rendering.Color color, float cornerRadius = 0f)
        => o.AddComponent(new Image { color = color, cornerRadius = cornerRadius });
}

/// <summary>
/// The stand-ins' texts and captions in the ink the game's controls are outlined with (the scene's control style), so
/// the phone's services read as drawn in the same hand as the game.
/// </summary>
internal readonly record struct ServicePen(Rendering.Color ink)
{
    public Text Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Rendering.Color? color = null)
    {
        var o = ServiceWidgets.At(parent, name, new Vector2(0.5f, 0f), position, size);
        return o.AddComponent(new Text { text = text, fontSize = fontSize, color = color ?? ink, outline = 0f, outlineColor = ink });
    }

    /// <summary>A rounded click control with a white caption outlined in ink, as the game's own controls are.</summary>
    public Button Control(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Rendering.Color color, string caption, Action onClick)
    {
        var o = ServiceWidgets.At(parent, name, anchor, position, size);
        ServiceWidgets.Fill(o, color, size.Y * 0.5f);
        var button = o.AddComponent(new Button());
        button.AddListener(onClick);
        var label = ServiceWidgets.Stretch(o, "Caption");
        label.AddComponent(new Text { text = caption, fontSize = size.Y * 0.42f, color = Rendering.Color.white, outlineColor = ink });
        return button;
    }
}
