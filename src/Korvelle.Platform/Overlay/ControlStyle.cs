using Korvelle.Platform.Rendering;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// How the overlay draws a click control that has no picture (an outline, a soft shadow under it, a shine on the
/// face, a tint when it cannot be pressed) and the shine on a slider's fill. The game sets its own on the canvas; a
/// scene that sets none gets this plain one.
/// </summary>
public sealed record ControlStyle
{
    public Color outline { get; init; } = Color.black;
    public Color shadow { get; init; } = Color.black.WithAlpha(0.22f);
    /// <summary>What the face of a control that cannot be pressed fades toward.</summary>
    public Color disabled { get; init; } = new(0.6f, 0.6f, 0.6f);
    public Color shine { get; init; } = Color.white.WithAlpha(0.28f);
    /// <summary>The shine along a slider's fill; the fill's own opacity fades it further.</summary>
    public Color sliderShine { get; init; } = Color.white.WithAlpha(0.3f);
}
