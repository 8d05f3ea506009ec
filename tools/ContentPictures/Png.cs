using Raylib_cs;

namespace ContentPictures;

/// <summary>An RGBA picture in a raylib image (no window needed), saved once as a PNG file.</summary>
sealed class Png(int width, int height)
{
    public readonly int width = width;
    public readonly int height = height;
    Image _image = Raylib.GenImageColor(width, height, Color.Blank);

    public void Set(int x, int y, Rgb c, float alpha = 1f) =>
        Raylib.ImageDrawPixel(ref _image, x, y, new Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(alpha)));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Save(string path)
    {
        bool written = Raylib.ExportImage(_image, path);
        Raylib.UnloadImage(_image);
        if (!written) throw new IOException($"cannot write {path}");
    }
}

readonly record struct Rgb(float r, float g, float b)
{
    /// <summary>The game's dark outline (its palette's outline, which this generator cannot see), shared by every picture.</summary>
    public static readonly Rgb Outline = Hex("#2B1D52");

    public static Rgb Hex(string hex) => new(
        Convert.ToInt32(hex.Substring(1, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(3, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(5, 2), 16) / 255f);

    public static Rgb Mix(Rgb a, Rgb b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    public Rgb Pow(float p) => new(MathF.Pow(r, p), MathF.Pow(g, p), MathF.Pow(b, p));
    public static Rgb operator *(Rgb c, float k) => new(c.r * k, c.g * k, c.b * k);
    public static Rgb operator +(Rgb a, Rgb b) => new(a.r + b.r, a.g + b.g, a.b + b.b);

    /// <summary>Darkens by a power curve so saturated colours keep their hue (a plain multiply turns yellow olive).</summary>
    public Rgb Shade(float s) => Pow(1f + 2f * (1f - s)) * (0.45f + 0.55f * s);
}
