namespace ContentPictures;

/// <summary>An RGBA picture being painted: shapes are blended over what is there, then it is saved once as a PNG.</summary>
sealed class Canvas(int width, int height)
{
    public readonly int width = width;
    public readonly int height = height;
    readonly Rgb[] _color = new Rgb[width * height];
    readonly float[] _alpha = new float[width * height];

    /// <summary>Blends <paramref name="c"/> at <paramref name="alpha"/> over the pixel (the usual "over" of straight colours).</summary>
    public void Blend(int x, int y, Rgb c, float alpha)
    {
        if (x < 0 || y < 0 || x >= width || y >= height || alpha <= 0f) return;
        int i = y * width + x;
        float a0 = _alpha[i], a = alpha + a0 * (1f - alpha);
        _color[i] = a <= 0f ? c : (c * alpha + _color[i] * (a0 * (1f - alpha))) * (1f / a);
        _alpha[i] = a;
    }

    /// <summary>Fills the inside of a signed distance (negative inside, in pixels) with a one-pixel soft edge.</summary>
    public void Fill(Func<float, float, float> distance, Rgb c, float alpha = 1f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage > 0f) Blend(x, y, c, alpha * coverage);
            }
    }

    /// <summary>Paints every pixel from a function giving its colour and opacity.</summary>
    public void Paint(Func<float, float, (Rgb color, float alpha)> at)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (c, a) = at(x + 0.5f, y + 0.5f);
                Blend(x, y, c, a);
            }
    }

    public void Save(string path)
    {
        var png = new Png(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                png.Set(x, y, _color[y * width + x], _alpha[y * width + x]);
        png.Save(path);
    }
}

/// <summary>Signed distances in pixels, negative inside.</summary>
static class Distance
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float RoundedBox(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        float qx = MathF.Abs(x - cx) - halfWidth + radius, qy = MathF.Abs(y - cy) - halfHeight + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>A stroke of <paramref name="width"/> along the segment from (ax, ay) to (bx, by), round at the ends.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - width * 0.5f;
    }
}
