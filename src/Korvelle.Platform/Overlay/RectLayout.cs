using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// Where a widget sits on the 1080×1920 reference canvas, relative to its parent's rectangle: anchors (0..1 of the parent),
/// a pivot (0..1 of itself), a position of the pivot from the anchor, a size, and a rotation in degrees about the pivot.
/// Every coordinate runs y down: anchor (0, 0) is the parent's top-left corner, pivot (0, 0) the widget's own.
/// Children inherit their parent's rotation and scale.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels, y down.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size in reference pixels (added to the anchors' span when they differ).</summary>
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>Clockwise degrees about the pivot.</summary>
    public float rotation;
    public Vector2 scale = Vector2.One;
}
