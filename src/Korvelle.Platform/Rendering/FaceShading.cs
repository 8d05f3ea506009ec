using System.Numerics;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// Baked soft lighting from the upper left in front of the camera: each axis direction has its own brightness, a
/// normal blends them by its squared components, and colours darken along a power curve so saturated hues stay
/// clean (yellow deepens to amber, not olive).
/// </summary>
public static class FaceShading
{
    public const float Top = 1.0f;
    public const float Front = 0.85f;
    public const float Left = 0.8f;
    public const float Right = 0.65f;
    public const float Back = 0.7f;
    public const float Bottom = 0.55f;

    /// <summary>Brightness of a surface facing <paramref name="normal"/> (unit length, world space).</summary>
    public static float Brightness(Vector3 normal)
    {
        var sq = normal * normal;
        float sum = sq.X + sq.Y + sq.Z;
        if (!(sum > 1e-12f)) return Top;
        float x = normal.X >= 0 ? Right : Left;
        float y = normal.Y >= 0 ? Top : Bottom;
        float z = normal.Z >= 0 ? Back : Front;
        return (sq.X * x + sq.Y * y + sq.Z * z) / sum;
    }

    /// <summary>c^(1+2(1−s)) × mix(1, s, 0.55) per channel; alpha is kept.</summary>
    public static Color Shade(Color c, float s)
    {
        s = Math.Clamp(s, 0f, 1f);
        float power = 1f + 2f * (1f - s);
        float scale = 1f + (s - 1f) * 0.55f;
        return new Color(
            MathF.Pow(Math.Clamp(c.r, 0f, 1f), power) * scale,
            MathF.Pow(Math.Clamp(c.g, 0f, 1f), power) * scale,
            MathF.Pow(Math.Clamp(c.b, 0f, 1f), power) * scale,
            c.a);
    }

    /// <summary>The lit colour of a surface, blended toward its own full colour by the material's emission.</summary>
    public static Color Lit(Color c, Vector3 normal, float emission)
    {
        var shaded = Shade(c, Brightness(normal));
        return emission <= 0f ? shaded : Color.Lerp(shaded, c, Math.Clamp(emission, 0f, 1f));
    }
}
