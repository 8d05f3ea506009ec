/*
 * Feeds the same pictures to two texture caches, one that decodes each picture at its first Get
 * and one told beforehand through DecodeAhead, and requires equal opacity, texels and log messages
 * from both. Two pictures come from the game's content and the third cannot be decoded, which
 * covers the fallback to the white texture. Textures need a live window, so a hidden one opens
 * first, and both caches are disposed before it closes.
 */
using Korvelle.Backend.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

public class TextureCacheTests
{
    /// <summary>
    /// A picture decoded ahead on a worker becomes the texture the same picture loaded at its first use becomes: the same
    /// texels, the same opacity; a broken one draws white and is reported once, at its use, either way.
    /// </summary>
    [WindowedFact]
    public void A_picture_decoded_ahead_loads_as_one_decoded_at_its_first_use()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        var pictures = new[]
        {
            t.host.resources.LoadPicture("UI/coin")!,
            t.host.resources.LoadPicture("Cubes/cube1")!,
            new Picture("UI/broken", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]),
        };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "texture cache test");
        var atFirstUse = Log.Memory();
        var decodedAhead = Log.Memory();
        try
        {
            using var direct = new TextureCache(atFirstUse);
            using var ahead = new TextureCache(decodedAhead);
            foreach (var picture in pictures) ahead.DecodeAhead(picture);
            // The broken picture has been handed over by now, but its failure may reach the log
            // only once Get asks for it.
            Assert.Empty(decodedAhead.lines);
            foreach (var picture in pictures)
            {
                var expected = direct.Get(picture);
                var actual = ahead.Get(picture);
                Assert.Equal(expected.opaque, actual.opaque);
                // A picture that fell back to the shared white texture has no texels of its own,
                // so equal ids settle it.
                if (expected.id == TextureCache.white)
                {
                    Assert.Equal(TextureCache.white, actual.id);
                    continue;
                }
                Assert.NotEqual(TextureCache.white, actual.id);
                Assert.True(Texels(expected.id, picture).SequenceEqual(Texels(actual.id, picture)), $"'{picture.path}' decoded ahead holds other texels");
            }
            // The lines less their times.
            static string Said(string line) => line[(line.IndexOf(' ') + 1)..];
            // Said cuts through the first space; a line without one stays whole, since IndexOf
            // gives -1 and the slice starts at 0. The order of the lines counts as well as their
            // wording.
            Assert.Equal(atFirstUse.lines.Select(Said), decodedAhead.lines.Select(Said));
            Assert.Single(decodedAhead.lines, line => line.Contains("'UI/broken' does not decode"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Copies a texture back from the GPU as four bytes per pixel. An id carries no size, so the
    /// picture supplies it, and the array is made before the native image is freed.
    /// </summary>
    static unsafe byte[] Texels(uint id, Picture picture)
    {
        var image = Raylib.LoadImageFromTexture(new Texture2D { Id = id, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        try { return new ReadOnlySpan<byte>(image.Data, picture.width * picture.height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }
}
