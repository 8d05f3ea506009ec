using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>GPU textures for pictures, by resource path, loaded on first use; a missing or broken picture draws white.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Log _log;

    public TextureCache(Log log) => _log = log;

    public static uint white => Rlgl.GetTextureIdDefault();

    /// <summary>The texture id for a resource path, loading it through <paramref name="resources"/> the first time.</summary>
    public uint Get(string path, Resources resources)
    {
        if (_textures.TryGetValue(path, out var known)) return known?.Id ?? white;
        var picture = resources.LoadPicture(path);
        var texture = picture != null ? Load(picture) : null;
        _textures[path] = texture;
        return texture?.Id ?? white;
    }

    public uint Get(Picture picture)
    {
        if (_textures.TryGetValue(picture.path, out var known)) return known?.Id ?? white;
        var texture = Load(picture);
        _textures[picture.path] = texture;
        return texture?.Id ?? white;
    }

    Texture2D? Load(Picture picture)
    {
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(picture.path) is { Length: > 0 } ext ? ext : ".png", picture.bytes);
        if (!Raylib.IsImageValid(image))
        {
            _log.Error($"picture '{picture.path}' does not decode; it draws as white");
            return null;
        }
        bool mipmapped = BoxMipmaps.Add(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!mipmapped) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
