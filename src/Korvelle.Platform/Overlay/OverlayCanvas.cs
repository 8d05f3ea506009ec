using System.Numerics;
using System.Runtime.InteropServices;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// The scene's screen overlay: the canvases (objects carrying <see cref="OverlayRoot"/>), the rectangle of every active
/// widget under them, their draw order (canvas by canvas, depth first in child order, later on top), hit testing, and
/// the letterbox that fits the 1080×1920 reference canvas into the window. Laying out reuses its lists, so a warmed-up
/// frame allocates nothing.
/// </summary>
public sealed class OverlayCanvas : SceneSystem
{
    public const float Width = 1080f;
    public const float Height = 1920f;
    public static readonly Vector2 referenceSize = new(Width, Height);

    readonly List<OverlayRoot> _roots = new();
    readonly List<OverlayNode> _nodes = new(256);

    public Letterbox letterbox { get; private set; } = Letterbox.identity;

    /// <summary>The control the focus ring is drawn around, or null (see <see cref="FocusNavigator"/>).</summary>
    public SceneObject? focusRing { get; internal set; }

    /// <summary>How controls without a picture and slider fills look; the scene's builder sets the game's own.</summary>
    public ControlStyle controlStyle { get; set; } = new();

    /// <summary>Every active overlay object in draw order, as of the last <see cref="Layout"/>.</summary>
    public ReadOnlySpan<OverlayNode> drawOrder => CollectionsMarshal.AsSpan(_nodes);

    internal void Register(OverlayRoot root)
    {
        if (!_roots.Contains(root)) _roots.Add(root);
    }

    internal void Unregister(OverlayRoot root) => _roots.Remove(root);

    /// <summary>Fits the canvas into a window of <paramref name="windowSize"/> pixels (empty: the reference size) and resolves every widget.</summary>
    public void Layout(Vector2 windowSize)
    {
        letterbox = Letterbox.Fit(windowSize);
        SortRoots();
        _nodes.Clear();
        foreach (var root in _roots)
        {
            var obj = root.gameObject;
            if (!root.isActiveAndEnabled || obj.destroyed) continue;
            _nodes.Add(new OverlayNode(obj, WidgetRect.canvas, 0, null, default));
            AddChildren(obj.transform, WidgetRect.canvas, 1, null, default);
        }
    }

    /// <param name="scroller">the nearest scroll view above these children, whose rectangle <paramref name="clip"/> is</param>
    void AddChildren(Transform parent, in WidgetRect parentRect, int depth, ScrollView? scroller, in WidgetRect clip)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.gameObject;
            if (!obj.activeSelf || obj.destroyed) continue;
            var layout = obj.GetComponent<RectLayout>();
            var rect = layout != null ? WidgetRect.Resolve(parentRect, layout) : parentRect;
            var node = new OverlayNode(obj, rect, depth, scroller, clip);
            _nodes.Add(node);
            if (node.scrollView != null) AddChildren(child, rect, depth + 1, node.scrollView, rect);
            else AddChildren(child, rect, depth + 1, scroller, clip);
        }
    }

    // Sort orders may change after joining; a stable insertion sort keeps ties in joining order without allocating.
    void SortRoots()
    {
        for (int i = 1; i < _roots.Count; i++)
        {
            var r = _roots[i];
            int j = i;
            while (j > 0 && _roots[j - 1].sortOrder > r.sortOrder)
            {
                _roots[j] = _roots[j - 1];
                j--;
            }
            _roots[j] = r;
        }
    }

    /// <summary>The topmost node at a canvas point that catches presses (a control or a shielding backdrop).</summary>
    public bool TryHit(Vector2 canvasPoint, out OverlayNode hit)
    {
        var nodes = drawOrder;
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            if (!nodes[i].catchesPointer || !nodes[i].Contains(canvasPoint)) continue;
            hit = nodes[i];
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// The topmost interactable control with the given role, looking no further down than the first shielding
    /// backdrop: controls under an open modal are not on the visible screen.
    /// </summary>
    public Button? TopmostControl(ControlRole role)
    {
        var nodes = drawOrder;
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            var b = nodes[i].button;
            if (b is { interactable: true } && Has(b, role)) return b;
            if (nodes[i].image is { blocksPointer: true }) return null;
        }
        return null;
    }

    static bool Has(Button b, ControlRole role) => role switch
    {
        ControlRole.Main => b.isMainControl,
        ControlRole.Cancel => b.isCancelControl,
        _ => b.isPauseControl,
    };

    /// <summary>Whether the object sits on an overlay canvas (the canvas object itself included) rather than in the 3D scene.</summary>
    public static bool IsOverlayObject(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<OverlayRoot>() != null) return true;
        return false;
    }

    /// <summary>
    /// Resolves one object's rectangle from its chain of layouts up to its canvas, whether or not it is active now;
    /// false when the object is not on a canvas.
    /// </summary>
    public static bool TryResolve(SceneObject obj, out WidgetRect rect)
    {
        if (obj.GetComponent<OverlayRoot>() != null)
        {
            rect = WidgetRect.canvas;
            return true;
        }
        var parent = obj.transform.parent;
        if (parent == null || !TryResolve(parent.gameObject, out var parentRect))
        {
            rect = default;
            return false;
        }
        var layout = obj.GetComponent<RectLayout>();
        rect = layout != null ? WidgetRect.Resolve(parentRect, layout) : parentRect;
        return true;
    }
}
