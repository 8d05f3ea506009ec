using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// One active object of an overlay canvas in draw order, with its resolved rectangle and its enabled widget
/// components (null when it has none of a kind).
/// </summary>
public readonly struct OverlayNode
{
    internal OverlayNode(SceneObject obj, in WidgetRect rect, int depth, ScrollView? scroller, in WidgetRect clip)
    {
        this.obj = obj;
        this.rect = rect;
        this.depth = depth;
        this.scroller = scroller;
        this.clip = clip;
        image = Enabled(obj.GetComponent<Image>());
        text = Enabled(obj.GetComponent<Text>());
        slider = Enabled(obj.GetComponent<Slider>());
        button = Enabled(obj.GetComponent<Button>());
        scrollView = Enabled(obj.GetComponent<ScrollView>());
    }

    public SceneObject obj { get; }
    public WidgetRect rect { get; }
    /// <summary>0 for a canvas root, 1 for its children, and so on.</summary>
    public int depth { get; }
    public Image? image { get; }
    public Text? text { get; }
    public Slider? slider { get; }
    public Button? button { get; }
    public ScrollView? scrollView { get; }
    /// <summary>The nearest scroll view above this node (not the node itself); null when there is none.</summary>
    public ScrollView? scroller { get; }
    /// <summary>The rectangle of <see cref="scroller"/>, outside which this node is neither drawn nor hit.</summary>
    public WidgetRect clip { get; }

    /// <summary>The scroll view a drag starting here moves: its own, else the one it lies in.</summary>
    public ScrollView? scrolls => scrollView ?? scroller;

    /// <summary>Whether a press here stops at this node: on a control, or on a backdrop that shields what lies below.</summary>
    public bool catchesPointer => button != null || scrollView != null || slider is { draggable: true } || image is { blocksPointer: true };

    /// <summary>Whether a canvas point lies on this node where it is visible (inside its scroll view, if any).</summary>
    public bool Contains(Vector2 canvasPoint) => rect.Contains(canvasPoint) && (scroller == null || clip.Contains(canvasPoint));

    static T? Enabled<T>(T? component) where T : Component => component is { enabled: true } ? component : null;
}
