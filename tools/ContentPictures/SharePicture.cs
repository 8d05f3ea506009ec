namespace ContentPictures;

/// <summary>
/// The promotional picture handed to the share sheet: a tower of skin cubes riding a light track over the water,
/// under the day sky.
/// </summary>
static class SharePicture
{
    public static Png Draw(IReadOnlyList<SkinFace> faces, int size)
    {
        var png = new Png(size, size);
        Rgb skyTop = Rgb.Hex("#69BDFF"), skyHorizon = Rgb.Hex("#FFD2C8"), water = Rgb.Hex("#3A8FD9"), track = Rgb.Hex("#F7F8FC");
        float horizon = size * 0.55f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                if (y < horizon)
                {
                    png.Set(x, y, Rgb.Mix(skyTop, skyHorizon, y / horizon));
                    continue;
                }
                // The track narrows toward the horizon; the water around it darkens toward the viewer.
                float depth = (y - horizon) / (size - horizon);
                float half = size * (0.04f + 0.3f * depth);
                bool onTrack = MathF.Abs(x - size * 0.5f) < half;
                png.Set(x, y, onTrack ? track * (0.92f + 0.08f * depth) : Rgb.Mix(water, water * 0.7f, depth));
            }
        }
        // Painted bottom up, so each cube hides the top face of the one below.
        float edge = size * 0.16f;
        for (int k = 0; k < faces.Count; k++)
            Cube(png, faces[k], size * 0.5f, size * 0.9f - edge * (k + 1.5f), edge);
        return png;
    }

    /// <summary>An isometric cube whose top corner is at (cx, top), shaded like the menu icons.</summary>
    static void Cube(Png png, SkinFace face, float cx, float top, float s)
    {
        float rise = s * 0.5f, bx = s * 0.866f;
        int x0 = (int)(cx - bx) - 1, x1 = (int)(cx + bx) + 1, y0 = (int)top - 1, y1 = (int)(top + 2f * rise + s) + 1;
        for (int y = Math.Max(y0, 0); y < Math.Min(y1, png.height); y++)
        {
            for (int x = Math.Max(x0, 0); x < Math.Min(x1, png.width); x++)
            {
                float px = x + 0.5f - cx, py = y + 0.5f - top;
                float sum = py / rise, diff = px / bx;
                float a = (sum - diff) * 0.5f, b = (sum + diff) * 0.5f;
                if (a >= 0 && a <= 1 && b >= 0 && b <= 1)
                {
                    png.Set(x, y, face.At(b, 1f - a));
                    continue;
                }
                float u = MathF.Abs(px) / bx;
                float v = (py - rise - (1f - u) * rise) / s;
                if (u > 1 || v < 0 || v > 1) continue;
                png.Set(x, y, px <= 0 ? face.At(1f - u, v).Shade(0.8f) : face.At(u, v).Shade(0.65f));
            }
        }
    }
}
