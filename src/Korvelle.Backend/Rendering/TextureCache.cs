using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>A picture's texture, and whether every texel of it is opaque (it then needs no blending under an opaque colour).</summary>
internal readonly record struct PictureTexture(uint id, bool opaque);

/// <summary>GPU textures for pictures, by resource path, loaded on first use; a missing or broken picture draws white.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, (Texture2D texture, bool opaque)?> _textures = new(StringComparer.Ordinal);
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

    (Texture2D, bool)? Load(Picture picture)
    {
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(picture.path) is { Length: > 0 } ext ? ext : ".png", picture.bytes);
        if (!Raylib.IsImageValid(image))
        {
            _log.Error($"picture '{picture.path}' does not decode; it draws as white");
            return null;
        }
        bool opaque = IsOpaque(image);
        bool mipmapped = BoxMipmaps.Add(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!mipmapped) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return (texture, opaque);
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
        foreach (var t in _textures.Values)
            if (t is { } loaded) Raylib.UnloadTexture(loaded.texture);
        _textures.Clear();
    }
}
