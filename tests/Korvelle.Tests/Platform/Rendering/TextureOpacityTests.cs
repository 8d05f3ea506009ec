using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

public class TextureOpacityTests
{
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 255, true)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 254, false)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 255, true)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 0, false)]
    [InlineData(PixelFormat.UncompressedR8G8B8, 0, true)]
    public void A_picture_is_opaque_only_when_no_pixel_lets_light_through(PixelFormat format, int lastAlpha, bool opaque)
    {
        // Every pixel opaque but the last one, whose alpha is the case's: a scan that stops short or reads another
        // channel misses it.
        var image = Raylib.GenImageColor(5, 3, new Raylib_cs.Color(200, 120, 40, 255));
        Raylib.ImageDrawPixel(ref image, 4, 2, new Raylib_cs.Color(200, 120, 40, lastAlpha));
        Raylib.ImageFormat(ref image, format);
        try
        {
            Assert.Equal(opaque, TextureCache.IsOpaque(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
