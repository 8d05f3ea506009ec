using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

public unsafe class BoxMipmapsTests
{
    /// <summary>A picture in raylib's own memory, as a decoder hands it over, with the given bytes.</summary>
    static Image Picture(PixelFormat format, int width, int height, byte[] bytes)
    {
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        return new Image { Data = data, Width = width, Height = height, Format = format, Mipmaps = 1 };
    }

    static byte[] Bytes(Image image, long offset, int count) => new ReadOnlySpan<byte>((byte*)image.Data + offset, count).ToArray();

    [Theory]
    // format, channels, width, height, levels
    [InlineData(PixelFormat.UncompressedGrayscale, 1, 1, 1, 1)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 2, 4, 2, 3)]
    [InlineData(PixelFormat.UncompressedR8G8B8, 3, 5, 3, 3)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 4, 8, 8, 4)]
    public void Every_level_down_to_one_texel_follows_the_picture_in_its_memory(PixelFormat format, int channels, int width, int height, int levels)
    {
        // One colour throughout, a different value per channel: every texel of every level must come out as that colour,
        // so a level left unwritten, put at the wrong place or read with the wrong stride shows.
        var texel = Enumerable.Range(0, channels).Select(k => (byte)(40 + 50 * k)).ToArray();
        var source = Enumerable.Range(0, width * height).SelectMany(_ => texel).ToArray();
        var image = Picture(format, width, height, source);
        try
        {
            Assert.True(BoxMipmaps.Add(ref image));
            Assert.Equal(levels, image.Mipmaps);
            Assert.Equal(levels, BoxMipmaps.Levels(width, height));
            int texels = 0;
            for (int i = 0; i < levels; i++) texels += Math.Max(1, width >> i) * Math.Max(1, height >> i);
            Assert.Equal(Enumerable.Range(0, texels).SelectMany(_ => texel).ToArray(), Bytes(image, 0, texels * channels));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    // Four texels (top left, top right, bottom left, bottom right) and their average: each row's pair rounded, then
    // the rows, as the software rasteriser's own mipmaps round. The first three differ from a rounded mean of four
    // (0, 1, 1), and the second and third from pairing the columns first (1, 1).
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(0, 1, 0, 3, 2)]
    [InlineData(1, 0, 3, 0, 2)]
    [InlineData(10, 20, 30, 40, 25)]
    [InlineData(0, 255, 255, 0, 128)]
    public void A_level_is_the_rounded_average_of_two_by_two_texels(byte a, byte b, byte c, byte d, byte expected)
    {
        var image = Picture(PixelFormat.UncompressedGrayscale, 2, 2, new[] { a, b, c, d });
        try
        {
            Assert.True(BoxMipmaps.Add(ref image));
            Assert.Equal(new[] { expected }, Bytes(image, 4, 1));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_odd_edge_takes_its_last_row_again_instead_of_reading_past_the_picture()
    {
        // 1×3: the 1×1 level averages the first two rows, the left column counted twice.
        var image = Picture(PixelFormat.UncompressedGrayscale, 1, 3, new byte[] { 100, 200, 7 });
        try
        {
            Assert.True(BoxMipmaps.Add(ref image));
            Assert.Equal(2, image.Mipmaps);
            Assert.Equal(new byte[] { 150 }, Bytes(image, 3, 1));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedR5G6B5, 2)]
    [InlineData(PixelFormat.UncompressedR32G32B32A32, 16)]
    public void Other_formats_are_left_alone_for_the_GPU(PixelFormat format, int bytesPerTexel)
    {
        var source = Enumerable.Range(0, 4 * 4 * bytesPerTexel).Select(i => (byte)i).ToArray();
        var image = Picture(format, 4, 4, source);
        var data = image.Data;
        try
        {
            Assert.False(BoxMipmaps.Add(ref image));
            Assert.Equal(1, image.Mipmaps);
            Assert.True(image.Data == data);
            Assert.Equal(source, Bytes(image, 0, source.Length));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
