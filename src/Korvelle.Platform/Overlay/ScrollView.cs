using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// A vertically scrolling viewport: drags that start on it (also on a control inside it) and the mouse wheel move its
/// <see cref="content"/> up and down, never past the content's ends. Whatever lies under it is drawn and hit only
/// inside its own rectangle.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Reference pixels a press travels up or down before it scrolls instead of clicking.</summary>
    public const float DragThreshold = 24f;
    /// <summary>Reference pixels per notch of the mouse wheel.</summary>
    public const float WheelStep = 120f;

    /// <summary>The child that moves; its height is what there is to scroll through.</summary>
    public RectLayout? content;

    /// <summary>How far the content has moved up from where it was laid out, 0 at the top.</summary>
    public float scrollOffset { get; private set; }

    /// <summary>Moves the content up by <paramref name="pixels"/> (down for a negative amount), within its ends.</summary>
    public void ScrollBy(float pixels)
    {
        if (content == null || !float.IsFinite(pixels)
            || !OverlayCanvas.TryResolve(gameObject, out var view) || !OverlayCanvas.TryResolve(content.gameObject, out var inner)) return;
        float end = MathF.Max(0f, inner.size.Y - view.size.Y);
        float next = Math.Clamp(scrollOffset + pixels, 0f, end);
        content.anchoredPosition.Y -= next - scrollOffset;
        scrollOffset = next;
    }
}
