using System.Numerics;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// The reference canvas fitted into a window of any size with its aspect kept: a uniform scale and a centring offset,
/// leaving bars at the sides of a wide window or above and below a tall one.
/// </summary>
public readonly record struct Letterbox(float scale, Vector2 offset)
{
    public static Letterbox identity => new(1f, Vector2.Zero);

    /// <summary>The fit for a window of <paramref name="windowSize"/> pixels; an empty or invalid size gives the identity.</summary>
    public static Letterbox Fit(Vector2 windowSize)
    {
        if (!(windowSize.X > 0 && windowSize.Y > 0) || !float.IsFinite(windowSize.X) || !float.IsFinite(windowSize.Y))
            return identity;
        float s = MathF.Min(windowSize.X / OverlayCanvas.Width, windowSize.Y / OverlayCanvas.Height);
        return new Letterbox(s, (windowSize - OverlayCanvas.referenceSize * s) * 0.5f);
    }

    public Vector2 WindowToCanvas(Vector2 window) => (window - offset) / scale;
    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * scale + offset;
}
