using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// A font rasterised at one size into raylib's glyph table and atlas picture, in main memory: the part of loading a
/// font that needs no window, so any thread may make it. <see cref="Upload"/> then turns it into a drawable font on the
/// window's thread, as raylib's own font loading would have made it.
/// </summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    // raylib's padding around each glyph of a TTF atlas, which its text drawing expects.
    const int GlyphPadding = 4;

    readonly int _size;
    readonly int _count;
    GlyphInfo* _glyphs;
    Rectangle* _recs;
    Raylib_cs.Image _atlas;
    // False when the atlas's format has no mipmaps made in memory; the GPU then makes them.
    readonly bool _mipmapped;
    // True when the atlas holds its alpha alone (see AlphaOnlyTexture).
    readonly bool _alphaOnly;

    GlyphSheet(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, bool mipmapped, bool alphaOnly)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _mipmapped = mipmapped;
        _alphaOnly = alphaOnly;
    }

    /// <summary>The glyphs of a TTF file at <paramref name="size"/> pixels, or null when the file does not load.</summary>
    public static GlyphSheet? Rasterise(ReadOnlySpan<byte> ttf, int size, int[] codepoints)
    {
        if (!FontTableDirectory.IsWhole(ttf)) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // raylib would keep a copy of each glyph's piece of the atlas, for drawing text into pictures in main memory;
        // the game draws text from the atlas alone, and the copies of the larger sizes come to megabytes. Unloading
        // the font passes over the empty pictures.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        bool alphaOnly = AlphaOnlyTexture.available && AlphaOnlyTexture.Reduce(ref atlas);
        bool mipmapped = BoxMipmaps.Add(ref atlas);
        return new GlyphSheet(size, codepoints.Length, glyphs, recs, atlas, mipmapped, alphaOnly);
    }

    /// <summary>The font, its atlas on the GPU with mipmaps; needs the window. The font then owns the glyph table.</summary>
    public Font Upload()
    {
        var texture = _alphaOnly ? AlphaOnlyTexture.Upload(_atlas) : Raylib.LoadTextureFromImage(_atlas);
        if (!_mipmapped) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }

    /// <summary>Frees a sheet that was never uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
