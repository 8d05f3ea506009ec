/*
 * Compares the overlay's font with one raylib loads from the same file, and checks the fallback
 * when that file is absent or corrupt. Both tests do their font work inside InWindow, which holds
 * a hidden window open for the length of its callback. Fonts must be created, read and disposed in
 * there, because their textures belong to the window's GL context; only plain values and log lines
 * are checked afterwards.
 */
using Korvelle.Backend.Overlay;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>The overlay's font, rasterised off the window's thread, behind a small hidden window for the upload.</summary>
public unsafe class OverlayFontTests
{
    static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// Runs the body between opening and closing the window, and closes it even when an assertion
    /// throws, so that the next test can open its own.
    /// </summary>
    static T InWindow<T>(Func<T> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font test");
        try { return body(); }
        finally { Raylib.CloseWindow(); }
    }

    [WindowedFact]
    public void The_font_made_ahead_is_the_one_raylib_loads_itself()
    {
        var path = Path.Combine(ShippedContent, OverlayFont.FontFile);
        var log = new Log(null, null, keepLines: true);
        InWindow(() =>
        {
            using var font = new OverlayFont(ShippedContent, log);
            // 50 window pixels take the 64-pixel atlas.
            var ahead = font.For(50f);
            // A null codepoint list with a count of 0 makes raylib load its default set. The size
            // must equal the atlas's 64, or no metric below could match.
            var own = Raylib.LoadFontEx(path, 64, null, 0);
            try
            {
                Assert.Equal(64, ahead.BaseSize);
                Assert.Equal(own.GlyphPadding, ahead.GlyphPadding);
                Assert.True(ahead.Texture.Mipmaps > 1, "the atlas has no mipmaps");
                // raylib's own load of its default 95 codepoints, the first of ours, gives each the same metrics.
                for (int i = 0; i < own.GlyphCount; i++)
                {
                    Assert.Equal(own.Glyphs[i].Value, ahead.Glyphs[i].Value);
                    // Offsets and advance decide where each glyph lands, so a difference in any of
                    // them would shift text.
                    Assert.Equal((own.Glyphs[i].OffsetX, own.Glyphs[i].OffsetY, own.Glyphs[i].AdvanceX),
                        (ahead.Glyphs[i].OffsetX, ahead.Glyphs[i].OffsetY, ahead.Glyphs[i].AdvanceX));
                    Assert.Equal((own.Recs[i].Width, own.Recs[i].Height), (ahead.Recs[i].Width, ahead.Recs[i].Height));
                }
                Assert.Equal(Raylib.MeasureTextEx(own, "Welcome to Korvelle", 64, 1), Raylib.MeasureTextEx(ahead, "Welcome to Korvelle", 64, 1));
            }
            finally
            {
                Raylib.UnloadFont(own);
            }
            return 0;
        });
        Assert.Equal(0, log.errorCount);
    }

    /// <summary>
    /// A null file means none is written. The eight bytes are a header that claims 0x4242 tables
    /// and ends there, so the file exists but cannot be loaded.
    /// </summary>
    [WindowedTheory]
    [InlineData(null, "is missing")]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x42, 0x42, 0x42, 0x42 }, "does not load")]
    public void Without_a_usable_font_file_text_falls_back_to_the_built_in_font_after_one_error(byte[]? file, string reason)
    {
        using var content = new TemporaryFolder("font");
        if (file != null)
        {
            var path = Path.Combine(content.path, OverlayFont.FontFile);
            // WriteAllBytes does not create missing directories, so the font's own has to be made
            // first.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
        }
        var log = new Log(null, null, keepLines: true);
        var sizes = InWindow(() =>
        {
            using var font = new OverlayFont(content.path, log);
            var builtIn = Raylib.GetFontDefault().BaseSize;
            // Sizes are read while the window is open, since raylib loads its default font with
            // the window. Asking for 20 and 300 would reach different atlases if the font had
            // loaded; equal base sizes show that both fell back.
            return (builtIn, small: font.For(20f).BaseSize, large: font.For(300f).BaseSize);
        });
        Assert.Equal(sizes.builtIn, sizes.small);
        Assert.Equal(sizes.builtIn, sizes.large);
        // Two sizes were requested, yet exactly one line may mention the font file.
        var error = Assert.Single(log.lines, l => l.Contains("font file"));
        Assert.Contains(reason, error);
    }
}
