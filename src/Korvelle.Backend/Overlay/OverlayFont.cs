using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// The bundled TTF rasterised at a few sizes; text picks the smallest atlas at least as big as it shows on screen, so
/// glyphs are only ever scaled down (with mipmaps). The sizes a window of the game's own size shows are rasterised on
/// worker threads from the moment the font is made, which needs no window, so the work overlaps the window's opening;
/// only the upload waits for first use. The largest size (big windows, fullscreen) is rasterised on first use. Without
/// the font file it falls back to raylib's built-in font after one log line.
/// </summary>
internal sealed class OverlayFont : IDisposable
{
    public const string FontFile = "Fonts/Comfortaa-Bold.ttf";
    static readonly int[] AtlasSizes = { 32, 64, 128, 224 };

    readonly Font?[] _atlases = new Font?[AtlasSizes.Length];
    readonly Task<GlyphSheet?>?[] _rasterising = new Task<GlyphSheet?>?[AtlasSizes.Length];
    readonly string _path;
    readonly Log _log;
    readonly Lazy<byte[]?> _file;
    bool _missing;

    /// <summary>Starts rasterising every size but the largest; needs no window.</summary>
    public OverlayFont(string contentRoot, Log log)
    {
        _path = Path.Combine(contentRoot, FontFile);
        _log = log;
        _file = new Lazy<byte[]?>(Read, LazyThreadSafetyMode.ExecutionAndPublication);
        for (int i = 0; i < AtlasSizes.Length - 1; i++)
        {
            int size = AtlasSizes[i];
            _rasterising[i] = Task.Run(() => Rasterise(size));
        }
    }

    /// <summary>The atlas to draw text that covers <paramref name="pixelSize"/> window pixels. Needs the window.</summary>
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
        return _atlases[index] ??= Load(index) ?? Raylib.GetFontDefault();
    }

    Font? Load(int index)
    {
        var sheet = _rasterising[index] is { } ahead ? ahead.Result : Rasterise(AtlasSizes[index]);
        _rasterising[index] = null;
        if (sheet == null)
        {
            _missing = true;
            _log.Error(_file.Value == null
                ? $"font file '{_path}' is missing; text uses the built-in font"
                : $"font file '{_path}' does not load; text uses the built-in font");
            return null;
        }
        return sheet.Upload();
    }

    byte[]? Read()
    {
        try { return File.ReadAllBytes(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    GlyphSheet? Rasterise(int size) => _file.Value is { } bytes ? GlyphSheet.Rasterise(bytes, size, Codepoints) : null;

    // Printable ASCII and Latin-1, plus the few symbols the game's labels use.
    static readonly int[] Codepoints = MakeCodepoints();

    static int[] MakeCodepoints()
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
            _rasterising[i]?.Result?.Dispose();
            _rasterising[i] = null;
        }
    }
}
