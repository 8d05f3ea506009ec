using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

public enum FillMethod { None, Horizontal, Radial }

/// <summary>A picture or a flat colour in a rounded rectangle, optionally filled only in part.</summary>
public sealed class Image : Component
{
    public Picture? picture;
    public Color color = Color.white;
    public FillMethod fillMethod = FillMethod.None;
    float _fill = 1f;
    /// <summary>Corner radius in reference pixels.</summary>
    public float cornerRadius;
    /// <summary>A modal backdrop: presses on it reach neither the controls below nor the track, and Space, Enter
    /// and Escape look no further down than it.</summary>
    public bool blocksPointer;

    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
