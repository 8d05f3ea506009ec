/*
 * Computes a square face's colour from a pattern name and two colours, working in 0..1 coordinates
 * so the same pattern fits any picture size. Picture calls At for each pixel; At takes the flat
 * colour from Pattern, then shades it by distance to the nearest edge.
 */
namespace ContentPictures;

/// <summary>One face of a cube skin: the pattern, a darker skin border, a faint light line inside it and a soft vertical gradient.</summary>
sealed class SkinFace(string pattern, Rgb color, Rgb second)
{
    const float Border = 0.075f;

    /// <summary>The face colour at (u, v), both 0..1 from the top left.</summary>
    public Rgb At(float u, float v)
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        var c = Pattern(u, v);
        // Returning here keeps the light line and the gradient off the border.
        if (edge < Border) return c.Pow(1.5f) * 0.8f;
        if (edge < Border + 0.02f) c = Rgb.Mix(c, new Rgb(1f, 1f, 1f), 0.25f);
        return c * (1.03f - 0.06f * v);
    }

    Rgb Pattern(float u, float v)
    {
        switch (pattern)
        {
            case "twoTone": return v < 0.5f ? color : second;
            case "stripes": return (int)(v * 5f) % 2 == 0 ? color : second;
            case "diagonal": return (int)((u + v) * 4f) % 2 == 0 ? color : second;
            case "checker": return ((int)(u * 4f) + (int)(v * 4f)) % 2 == 0 ? color : second;
            case "dots":
            {
                // Splits the face into 3 by 3 cells centred on zero; the dot radius is about 0.245
                // of a cell, so neighbours stay apart.
                float du = u * 3f % 1f - 0.5f, dv = v * 3f % 1f - 0.5f;
                return du * du + dv * dv < 0.06f ? second : color;
            }
            case "ring":
            {
                // Taking the larger offset makes the ring square, not round.
                float d = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f));
                return d > 0.22f && d < 0.34f ? second : color;
            }
            case "glow":
            {
                float du = u - 0.5f, dv = v - 0.5f;
                return Rgb.Mix(second, color, MathF.Min(1f, MathF.Sqrt(du * du + dv * dv) * 2.2f));
            }
            // An unknown pattern name gives a plain face, not an error.
            default: return color;
        }
    }

    public Png Picture(int size)
    {
        var png = new Png(size, size);
        // The half-pixel shift samples pixel centres: size 4 gives 0.125 to 0.875.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                png.Set(x, y, At((x + 0.5f) / size, (y + 0.5f) / size));
        return png;
    }
}
