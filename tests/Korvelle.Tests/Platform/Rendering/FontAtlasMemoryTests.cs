/*
 * Opens a hidden window, asks the overlay font for five sizes and checks that each atlas can still
 * measure text though its glyphs hold no image data. The font lives inside the render callback
 * because its textures need the open window, and it is disposed there, so an error logged by
 * unloading still fails the helper's error count.
 */
using Korvelle.Platform.Testing;
using Korvelle.Backend.Overlay;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

public class FontAtlasMemoryTests
{
    [WindowedFact]
    public void Each_atlas_keeps_its_glyphs_measures_but_not_their_pictures()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        OffscreenRender.With(t, _ =>
        {
            var font = new OverlayFont(t.host.resources.contentRoot, t.host.log);
            try
            {
                // One size from each atlas, up to text larger than the largest.
                foreach (float size in new[] { 20f, 50f, 100f, 200f, 400f })
                    AssertDrawableWithoutPictures(font.For(size), size);
            }
            finally
            {
                // Unloading must pass over the pictures already freed.
                font.Dispose();
            }
            return 0;
        });
    }

    static unsafe void AssertDrawableWithoutPictures(Font font, float size)
    {
        Assert.True(font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Mipmaps > 1, $"atlas for {size} px");
        for (int i = 0; i < font.GlyphCount; i++)
            Assert.True(font.Glyphs[i].Image.Data == null, $"glyph {font.Glyphs[i].Value} of the atlas for {size} px keeps its picture");
        // Eight letters must come out wider than one font size, which they can only do if the
        // glyph metrics survived.
        Assert.True(Raylib.MeasureTextEx(font, "Korvelle", size, 0f).X > size, $"text at {size} px measures nothing");
    }
}
