using Korvelle.Platform.Overlay;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Platform.Overlay.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The bundled TTF rasterised at a few sizes, each loaded on first use; text picks the smallest atlas at least as big
/// as it shows on screen, so glyphs are only ever scaled down (with mipmaps). Without the font file it falls back to
/// raylib's built-in font after one log line.
/// </summary>
internal sealed class OverlayFont : IDisposable
{
    public const string FontFile = "Fonts/Comfortaa-Bold.ttf";
    static readonly int[] AtlasSizes = { 32, 64, 128, 224 };

    readonly Font?[] _atlases = new Font?[AtlasSizes.Length];
    readonly string _path;
    readonly Log _log;
    readonly int[] _codepoints = Codepoints();
    bool _missing;

    public OverlayFont(string contentRoot, Log log)
    {
        _path = Path.Combine(contentRoot, FontFile);
        _log = log;
    }

    /// <summary>The atlas to draw text that covers <paramref name="pixelSize"/> window pixels.</summary>
    public Font For(float pixelSize)
    {
        if (_missing) return Raylib.GetFontDefault();
        int index = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] < pixelSize) continue;
            index = i;
            break;
        }
        return _atlases[index] ??= Load(AtlasSizes[index]) ?? Raylib.GetFontDefault();
    }

    Font? Load(int size)
    {
        if (!File.Exists(_path))
        {
            _missing = true;
            _log.Error($"font file '{_path}' is missing; text uses the built-in font");
            return null;
        }
        var font = Raylib.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            _missing = true;
            _log.Error($"font file '{_path}' does not load; text uses the built-in font");
            return null;
        }
        DropGlyphPictures(font);
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// raylib keeps every glyph's picture in main memory beside the atlas it drew them into; text draws from the atlas
    /// alone, and the pictures of the larger sizes come to megabytes.
    /// </summary>
    static unsafe void DropGlyphPictures(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            // Unloading the font frees the pictures again; an empty one is passed over.
            font.Glyphs[i].Image = default;
        }
    }

    // Printable ASCII and Latin-1, plus the few symbols the game's labels use.
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2022, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } font) Raylib.UnloadFont(font);
            _atlases[i] = null;
        }
    }
}
