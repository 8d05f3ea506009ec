/*
 * Tests the reduction of a two-channel grey and alpha picture to one channel of alpha, which is
 * possible when its grey is 255 throughout. GreyAlpha builds pictures in raylib's memory and
 * AlphaAt gives them a predictable alpha pattern, so the bytes left by Reduce can be checked
 * against a formula. The windowed test goes on to upload the reduced picture, draw it to a render
 * target and read the pixels back, which needs an open window for its GL context.
 */
using Korvelle.Backend.Rendering;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>White pictures kept as their alpha alone: which pictures qualify, and that the GPU reads them back the same.</summary>
public unsafe class AlphaOnlyTextureTests
{
    /// <summary>
    /// Two bytes per texel, grey then alpha, indexed row by row. The buffer comes from raylib's
    /// allocator so that UnloadImage can free it; the caller must do so.
    /// </summary>
    static Image GreyAlpha(int width, int height, Func<int, (byte grey, byte alpha)> texel)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++) (data[2 * i], data[2 * i + 1]) = texel(i);
        return new Image { Data = data, Width = width, Height = height, Format = PixelFormat.UncompressedGrayAlpha, Mipmaps = 1 };
    }

    /// <summary>
    /// 37 shares no factor with 256, so the first 256 texels have distinct alphas and a shifted or
    /// skipped one shows. Texel 7, for instance, gets 259 % 256 = 3.
    /// </summary>
    static byte AlphaAt(int i) => (byte)(i * 37 % 256);

    [Fact]
    public void A_white_picture_keeps_its_alpha_alone()
    {
        var image = GreyAlpha(5, 3, i => (255, AlphaAt(i)));
        try
        {
            Assert.True(AlphaOnlyTexture.Reduce(ref image));
            Assert.Equal(PixelFormat.UncompressedGrayscale, image.Format);
            Assert.Equal((5, 3, 1), (image.Width, image.Height, image.Mipmaps));
            var data = new ReadOnlySpan<byte>(image.Data, 15).ToArray();
            Assert.Equal(Enumerable.Range(0, 15).Select(AlphaAt), data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    // A texel that is not white anywhere, or a picture already with levels, or one of another format, stays as it was.
    [InlineData(PixelFormat.UncompressedGrayAlpha, 1, 7)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 2, -1)]
    [InlineData(PixelFormat.UncompressedGrayscale, 1, -1)]
    public void Other_pictures_stay_as_they_were(PixelFormat format, int mipmaps, int greyTexel)
    {
        // A greyTexel of -1 matches no index, leaving the picture wholly white, so that the level
        // count or the format is the sole reason to refuse it.
        var image = GreyAlpha(4, 4, i => (i == greyTexel ? (byte)254 : (byte)255, AlphaAt(i)));
        image.Format = format;
        image.Mipmaps = mipmaps;
        // A copy, since a reduction that worked in place would change the bytes behind the same
        // pointer.
        var before = new ReadOnlySpan<byte>(image.Data, 32).ToArray();
        var data = image.Data;
        try
        {
            Assert.False(AlphaOnlyTexture.Reduce(ref image));
            Assert.Equal((format, mipmaps), (image.Format, image.Mipmaps));
            Assert.True(image.Data == data);
            Assert.Equal(before, new ReadOnlySpan<byte>(image.Data, 32).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowedFact]
    public void The_uploaded_texture_reads_as_white_with_the_pictures_alpha()
    {
        Assert.True(AlphaOnlyTexture.available, "the GL library's calls were not found");
        const int width = 16, height = 8;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "alpha test");
        try
        {
            var image = GreyAlpha(width, height, i => (255, AlphaAt(i)));
            Assert.True(AlphaOnlyTexture.Reduce(ref image));
            var texture = AlphaOnlyTexture.Upload(image);
            // The texture holds its own copy on the GPU, so the picture's memory can go now.
            Raylib.UnloadImage(image);
            var target = Raylib.LoadRenderTexture(width, height);
            // Copied, not blended, so the target holds the texels as sampled.
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // The factors are set before custom blending begins, which is when they are applied.
            // Ordinary alpha blending would multiply alpha by itself, turning 128 into about 64.
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var shown = Raylib.LoadImageFromTexture(target.Texture);
            // A render target's rows are stored bottom up, so the flip makes y * width + x match
            // the index used to build the picture.
            Raylib.ImageFlipVertical(ref shown);
            try
            {
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                        Assert.Equal(new Color(255, 255, 255, (int)AlphaAt(y * width + x)), Raylib.GetImageColor(shown, x, y));
            }
            finally
            {
                Raylib.UnloadImage(shown);
                // GPU objects are released before the outer finally closes the window and its GL
                // context with it.
                Raylib.UnloadRenderTexture(target);
                Raylib.UnloadTexture(texture);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
