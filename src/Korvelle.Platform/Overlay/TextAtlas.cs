using Raylib_cs;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// One render texture that holds every text widget's picture, packed in shelves, so the overlay draws all its text
/// from a single texture: under software GL each texture switch between draws costs more than the text itself.
/// When it runs full it is cleared and every text renders into it again.
/// </summary>
internal sealed class TextAtlas : IDisposable
{
    public const int Size = 2048;
    const int Gap = 2;

    RenderTexture2D _target;
    bool _loaded;
    int _shelfTop, _shelfHeight, _cursorX;

    /// <summary>Bumped on every reset; a text whose slot is from an older generation must render again.</summary>
    public int generation { get; private set; }

    public RenderTexture2D target
    {
        get
        {
            if (!_loaded)
            {
                _target = Raylib.LoadRenderTexture(Size, Size);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _loaded = true;
                Clear();
            }
            return _target;
        }
    }

    /// <summary>A free area of <paramref name="width"/>×<paramref name="height"/> pixels (y down), or false when full.</summary>
    public bool TryAllocate(int width, int height, out Rectangle slot)
    {
        slot = default;
        if (width > Size || height > Size) return false;
        if (_cursorX + width > Size)
        {
            _shelfTop += _shelfHeight + Gap;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfTop + height > Size) return false;
        slot = new Rectangle(_cursorX, _shelfTop, width, height);
        _cursorX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    public void Reset()
    {
        _shelfTop = _shelfHeight = _cursorX = 0;
        generation++;
        if (_loaded) Clear();
    }

    void Clear()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
