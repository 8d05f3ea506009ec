/*
 * Holds a colour as an immutable value whose operations return new colours without clamping, so
 * arithmetic can leave the 0 to 1 range.
 */
using System.Globalization;

namespace Korvelle.Platform.Rendering;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"'{hex}' is not a #RRGGBB colour");
        // Pair i starts at digit 2i: in "#FF8000" pair 1 is "80", so green is 128 / 255, about
        // 0.502.
        byte Part(int i) => byte.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(Part(0) / 255f, Part(1) / 255f, Part(2) / 255f, s.Length == 8 ? Part(3) / 255f : 1f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// A t outside 0 to 1 extrapolates, so FaceShading.Lit clamps it first.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) => new(
        x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>
    /// Alpha is left out, so scaling brightness keeps the opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
