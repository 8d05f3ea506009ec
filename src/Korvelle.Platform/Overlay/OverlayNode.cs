using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// One active object of an overlay canvas in draw order, with its resolved rectangle and its enabled widget
/// components (null when it has none of a kind).
/// </summary>
public readonly struct OverlayNode
{
    internal OverlayNode(SceneObject obj, in WidgetRect rect, int depth)
    {
        this.obj = obj;
        this.rect = rect;
        this.depth = depth;
        image = Enabled(obj.GetComponent<Image>());
        text = Enabled(obj.GetComponent<Text>());
        slider = Enabled(obj.GetComponent<Slider>());
        button = Enabled(obj.GetComponent<Button>());
    }

    public SceneObject obj { get; }
    public WidgetRect rect { get; }
    /// <summary>0 for a canvas root, 1 for its children, and so on.</summary>
    public int depth { get; }
    public Image? image { get; }
    public Text? text { get; }
    public Slider? slider { get; }
    public Button? button { get; }

    /// <summary>Whether a press here stops at this node: on a control, or on a backdrop that shields what lies below.</summary>
    public bool catchesPointer => button != null || image is { blocksPointer: true };

    static T? Enabled<T>(T? component) where T : Component => component is { enabled: true } ? component : null;
}
