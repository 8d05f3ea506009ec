using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// Mipmaps made in main memory, each level the average of 2×2 texels of the one above, rounded as the software
/// rasteriser's own mipmap generation rounds it (each row's pair, then the two rows), so the pictures look the same to
/// the bit. That generation compiles a blit program per texture format on first use (some 40 ms each, in the first
/// frame); built here, the levels upload with the picture, and any thread can make them.
/// </summary>
internal static unsafe class BoxMipmaps
{
    /// <summary>
    /// Adds the levels down to 1×1 to an image of 8-bit channels; false, with the image unchanged, for any other
    /// format (the caller then has the GPU make them).
    /// </summary>
    public static bool Add(ref Image image)
    {
        int channels = Channels(image.Format);
        if (channels == 0 || image.Mipmaps > 1 || image.Width < 1 || image.Height < 1) return false;
        int levels = Levels(image.Width, image.Height);
        long total = 0;
        for (int i = 0; i < levels; i++) total += (long)Math.Max(1, image.Width >> i) * Math.Max(1, image.Height >> i) * channels;
        var data = (byte*)Raylib.MemRealloc(image.Data, (uint)total);
        if (data == null) return false;
        image.Data = data;
        byte* source = data;
        int w = image.Width, h = image.Height;
        for (int i = 1; i < levels; i++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            byte* target = source + (long)w * h * channels;
            Halve(source, w, h, target, nw, nh, channels);
            source = target;
            w = nw;
            h = nh;
        }
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>How many levels a picture of this size has, itself included, down to 1×1.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    // A level of an odd size takes its last row or column once more rather than reading past the edge.
    static void Halve(byte* source, int w, int h, byte* target, int nw, int nh, int channels)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                byte* a = source + ((long)y0 * w + x0) * channels, b = source + ((long)y0 * w + x1) * channels;
                byte* c = source + ((long)y1 * w + x0) * channels, d = source + ((long)y1 * w + x1) * channels;
                byte* o = target + ((long)y * nw + x) * channels;
                for (int k = 0; k < channels; k++) o[k] = (byte)((((a[k] + b[k] + 1) >> 1) + ((c[k] + d[k] + 1) >> 1) + 1) >> 1);
            }
        }
    }

    static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };
}
