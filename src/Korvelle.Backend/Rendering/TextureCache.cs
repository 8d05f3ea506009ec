using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>A picture's texture, and whether every texel of it is opaque (it then needs no blending under an opaque colour).</summary>
internal readonly record struct PictureTexture(uint id, bool opaque);

/// <summary>A picture decoded in main memory with its mipmaps where they could be made there: the part of loading it that needs no window.</summary>
internal readonly record struct DecodedPicture(Raylib_cs.Image image, bool opaque, bool mipmapped);

/// <summary>
/// GPU textures for pictures, by resource path, loaded on first use; a missing or broken picture draws white. A picture
/// can be decoded ahead on a worker, so that its first use only uploads it.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, (Texture2D texture, bool opaque)?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task<DecodedPicture?>> _decoding = new(StringComparer.Ordinal);
    readonly Log _log;

    public TextureCache(Log log) => _log = log;

    public static uint white => Rlgl.GetTextureIdDefault();

    /// <summary>The texture id for a resource path, loading it through <paramref name="resources"/> the first time.</summary>
    public uint Get(string path, Resources resources)
    {
        if (!_textures.TryGetValue(path, out var known))
        {
            var picture = resources.LoadPicture(path);
            known = picture != null ? Load(picture) : null;
            _textures[path] = known;
        }
        return known?.texture.Id ?? white;
    }

    public PictureTexture Get(Picture picture)
    {
        if (!_textures.TryGetValue(picture.path, out var known))
        {
            known = Load(picture);
            _textures[picture.path] = known;
        }
        return known is { } k ? new PictureTexture(k.texture.Id, k.opaque) : new PictureTexture(white, true);
    }

    /// <summary>
    /// Starts decoding <paramref name="picture"/> on a worker unless it is loaded or on its way; its first
    /// <see cref="Get(Picture)"/> then waits for the worker and uploads what it made. Decoding needs no window.
    /// </summary>
    public void DecodeAhead(Picture picture)
    {
        if (_textures.ContainsKey(picture.path) || _decoding.ContainsKey(picture.path)) return;
        _decoding[picture.path] = DecodeOnWorker(picture);
    }

    // Apart from the check above: a lambda's captured parameter is allocated as the method begins, every frame.
    static Task<DecodedPicture?> DecodeOnWorker(Picture picture) => Task.Run(() => Decode(picture));

    (Texture2D, bool)? Load(Picture picture)
    {
        var decoded = _decoding.Remove(picture.path, out var ahead) ? ahead.GetAwaiter().GetResult() : Decode(picture);
        if (decoded is not { } d)
        {
            _log.Error($"picture '{picture.path}' does not decode; it draws as white");
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(d.image);
        Raylib.UnloadImage(d.image);
        if (!d.mipmapped) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return (texture, d.opaque);
    }

    static DecodedPicture? Decode(Picture picture)
    {
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(picture.path) is { Length: > 0 } ext ? ext : ".png", picture.bytes);
        if (!Raylib.IsImageValid(image)) return null;
        bool opaque = IsOpaque(image);
        bool mipmapped = BoxMipmaps.Add(ref image);
        return new DecodedPicture(image, opaque, mipmapped);
    }

    /// <summary>Whether no pixel of the decoded picture lets anything through (formats without alpha never do).</summary>
    internal static unsafe bool IsOpaque(Raylib_cs.Image image)
    {
        int pixels = image.Width * image.Height;
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedR5G6B5:
                return true;
            case PixelFormat.UncompressedGrayAlpha:
                return AllOpaque(new ReadOnlySpan<byte>(image.Data, pixels * 2), 2);
            case PixelFormat.UncompressedR8G8B8A8:
                return AllOpaque(new ReadOnlySpan<byte>(image.Data, pixels * 4), 4);
            default:
                return false;
        }
    }

    static bool AllOpaque(ReadOnlySpan<byte> pixels, int stride)
    {
        for (int i = stride - 1; i < pixels.Length; i += stride)
            if (pixels[i] != 255) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var pending in _decoding.Values)
            if (pending.GetAwaiter().GetResult() is { } unused) Raylib.UnloadImage(unused.image);
        _decoding.Clear();
        foreach (var t in _textures.Values)
            if (t is { } loaded) Raylib.UnloadTexture(loaded.texture);
        _textures.Clear();
    }
}
