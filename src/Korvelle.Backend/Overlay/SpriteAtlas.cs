using Korvelle.Backend.Rendering;
using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// One render texture that holds the pre-rendered pictures of text widgets and styled controls, packed in shelves, so
/// the overlay draws them all from a single texture: under software GL each texture switch between draws costs more
/// than the text itself. It starts at a quarter of its largest size, which holds a screen's pictures several times
/// over and is some 5 ms quicker to set up in the first frame under software GL (and 12 MiB smaller under it). When it
/// runs full it is cleared, and grows to the largest size only when the pictures of one screen alone do not fit;
/// either way every sprite renders into it again.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    // GL blend factors: colour blends as usual, alpha accumulates, so layers over a clear slot keep straight alpha.
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public const int FirstSize = 1024;
    public const int MaxSize = 2048;
    const int Gap = 2;

    RenderTexture2D _target;
    bool _loaded;
    int _shelfTop, _shelfHeight, _cursorX;

    /// <summary>The side of the square texture, in pixels.</summary>
    public int size { get; private set; } = FirstSize;

    /// <summary>Bumped on every reset; a text whose slot is from an older generation must render again.</summary>
    public int generation { get; private set; }

    public RenderTexture2D target
    {
        get
        {
            if (!_loaded)
            {
                _target = LoadColourOnlyTarget(size);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                _loaded = true;
                Clear();
            }
            return _target;
        }
    }

    /// <summary>
    /// A render target with no depth buffer, unlike raylib's: the sprites are flat and drawn in order, and under software
    /// GL a depth buffer of the largest size is 16 MB of memory and some 7 ms to set up.
    /// </summary>
    static unsafe RenderTexture2D LoadColourOnlyTarget(int size)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        uint texture = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>A free area of <paramref name="width"/>×<paramref name="height"/> pixels (y down), or false when full.</summary>
    public bool TryAllocate(int width, int height, out Rectangle slot)
    {
        slot = default;
        if (width > size || height > size) return false;
        if (_cursorX + width > size)
        {
            _shelfTop += _shelfHeight + Gap;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfTop + height > size) return false;
        slot = new Rectangle(_cursorX, _shelfTop, width, height);
        _cursorX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    /// <summary>
    /// Starts drawing into <paramref name="slot"/> (y down, in atlas pixels), cleared to <paramref name="clearTo"/> at zero
    /// alpha: the outermost layer's colour, so its soft edges keep their colour when the sprite is blended later.
    /// Must run outside any other render target; end with <see cref="EndSlot"/>.
    /// </summary>
    public void BeginSlot(Rectangle slot, Color clearTo)
    {
        DrawList.recording?.MissedOffscreen();
        Raylib.BeginTextureMode(target);
        Raylib.BeginScissorMode((int)slot.X, (int)slot.Y, (int)slot.Width, (int)slot.Height);
        // Filled, not cleared: software GL draws a clear limited to a rectangle with a program of its own, a few ms to set
        // up in the first frame, where a rectangle written without blending gives the same bytes.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangleRec(slot, new Raylib_cs.Color(SceneDrawer.Byte(clearTo.r), SceneDrawer.Byte(clearTo.g), SceneDrawer.Byte(clearTo.b), (byte)0));
        Raylib.EndBlendMode();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndSlot()
    {
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Texture coordinates of the corners of a picture <paramref name="pixels"/> big at the slot's top left (render textures are stored bottom-up).</summary>
    public (Vector2 min, Vector2 max) SlotUv(Rectangle slot, Vector2 pixels)
    {
        float s = size;
        return (new Vector2(slot.X / s, 1f - slot.Y / s), new Vector2((slot.X + pixels.X) / s, 1f - (slot.Y + pixels.Y) / s));
    }

    /// <summary>Empties the atlas, at its largest size when <paramref name="grow"/> is set; every sprite must render again.</summary>
    public void Reset(bool grow)
    {
        _shelfTop = _shelfHeight = _cursorX = 0;
        generation++;
        if (grow && size < MaxSize)
        {
            Dispose();
            size = MaxSize;
        }
        else if (_loaded) Clear();
    }

    void Clear()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }

    /// <summary>
    /// A sprite's top-left corner (local units under <paramref name="window"/>) moved onto a whole window pixel when the
    /// widget is upright, so the picture, rendered at the window's own pixel size, is copied rather than resampled.
    /// </summary>
    public static Vector2 OnWholePixels(Vector2 corner, in Matrix4x4 window)
    {
        if (window.M12 != 0f || window.M21 != 0f || window.M11 <= 0f || window.M22 <= 0f) return corner;
        float x = corner.X * window.M11 + window.M41, y = corner.Y * window.M22 + window.M42;
        return corner + new Vector2((MathF.Round(x) - x) / window.M11, (MathF.Round(y) - y) / window.M22);
    }
}
