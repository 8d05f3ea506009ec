using Korvelle.Backend.Rendering;
using System.Numerics;
using System.Runtime.InteropServices;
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
/// At its first size, sprites render into a render target but draw from a plain texture holding a copy of it, brought
/// up to date by <see cref="Publish"/>: under software GL, sampling a texture that was rendered into costs the main
/// thread about a third of a millisecond more per frame for a screen's sprites, and the copy's texels are the same
/// bytes. Grown, the atlas draws from its target, as a copy would hold 16 MiB more.
/// </summary>
internal sealed partial class SpriteAtlas : IDisposable
{
    const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401, GlFramebufferBinding = 0x8CA6;
    const int PublishBandPixels = 64 * 1024;

    // GL blend factors: colour blends as usual, alpha accumulates, so layers over a clear slot keep straight alpha.
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public const int FirstSize = 1024;
    public const int MaxSize = 2048;
    const int Gap = 2;

    RenderTexture2D _target;
    bool _loaded;
    int _shelfTop, _shelfHeight, _cursorX;
    // The plain copy, and the part of the target rendered since it was last brought up to date (x, y down, right, bottom).
    uint _copy;
    int _dirtyLeft = int.MaxValue, _dirtyTop = int.MaxValue, _dirtyRight, _dirtyBottom;
    static bool _canRead = OperatingSystem.IsLinux();

    /// <summary>The side of the square texture, in pixels.</summary>
    public int size { get; private set; } = FirstSize;

    /// <summary>Bumped on every reset; a text whose slot is from an older generation must render again.</summary>
    public int generation { get; private set; }

    /// <summary>The texture sprites draw from: the plain copy, or the target itself where the copy cannot be read back.</summary>
    public uint texture
    {
        get
        {
            // Asking for the target first loads the atlas, and with it the copy.
            uint rendered = target.Texture.Id;
            return _copy != 0 ? _copy : rendered;
        }
    }

    public unsafe RenderTexture2D target
    {
        get
        {
            if (!_loaded)
            {
                _target = LoadColourOnlyTarget(size);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                // Only at the first size: the copy holds as much memory as the target, 4 MiB there and 16 once grown.
                if (_canRead && size == FirstSize)
                {
                    _copy = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
                    Raylib.SetTextureFilter(new Texture2D { Id = _copy, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureFilter.Bilinear);
                }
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
        Dirty((int)slot.X, (int)slot.Y, (int)(slot.X + slot.Width), (int)(slot.Y + slot.Height));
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

    void Dirty(int left, int top, int right, int bottom)
    {
        _dirtyLeft = Math.Min(_dirtyLeft, left);
        _dirtyTop = Math.Min(_dirtyTop, top);
        _dirtyRight = Math.Max(_dirtyRight, right);
        _dirtyBottom = Math.Max(_dirtyBottom, bottom);
    }

    /// <summary>
    /// Copies what was rendered since the last call into the texture sprites draw from; call after rendering sprites,
    /// before they are drawn, with the active batch drawn. The render target bound now is bound again after.
    /// </summary>
    public unsafe void Publish()
    {
        if (_dirtyRight <= _dirtyLeft || _dirtyBottom <= _dirtyTop || _copy == 0) return;
        // The framebuffer being drawn into, bound again after; −1 until it is read.
        int drawingInto = -1;
        int width = _dirtyRight - _dirtyLeft;
        // In bands of a bounded size: a whole grown atlas at once would hold 16 MB more for the moment of the copy.
        int band = Math.Max(1, Math.Min(_dirtyBottom - _dirtyTop, PublishBandPixels / width));
        var pixels = NativeMemory.Alloc((nuint)(width * band * 4));
        try
        {
            GetIntegerv(GlFramebufferBinding, &drawingInto);
            Rlgl.EnableFramebuffer(_target.Id);
            // GL rows run bottom-up in both textures: the rows read are written back to the same place.
            for (int glY = size - _dirtyBottom; glY < size - _dirtyTop; glY += band)
            {
                int rows = Math.Min(band, size - _dirtyTop - glY);
                ReadPixels(_dirtyLeft, glY, width, rows, GlRgba, GlUnsignedByte, pixels);
                Rlgl.UpdateTexture(_copy, _dirtyLeft, glY, width, rows, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            Rlgl.EnableFramebuffer((uint)drawingInto);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GL library to read back through: sprites draw from the render target itself.
            if (drawingInto >= 0) Rlgl.EnableFramebuffer((uint)drawingInto);
            _canRead = false;
            Rlgl.UnloadTexture(_copy);
            _copy = 0;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
        _dirtyLeft = _dirtyTop = int.MaxValue;
        _dirtyRight = _dirtyBottom = 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(uint name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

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
        // The copy takes the cleared texels too: bilinear samples at a sprite's edge read its neighbours.
        Dirty(0, 0, size, size);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        if (_copy != 0) Rlgl.UnloadTexture(_copy);
        _copy = 0;
        _loaded = false;
        _dirtyLeft = _dirtyTop = int.MaxValue;
        _dirtyRight = _dirtyBottom = 0;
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
