using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Raylib_cs;

namespace Korvelle.Backend.Services;

/// <summary>Encodes a picture as PNG through raylib's image functions, which need no window.</summary>
public sealed class PngEncoder : IImageEncoder
{
    /// <summary>The PNG bytes, or null when the picture does not decode.</summary>
    public unsafe byte[]? EncodePng(Picture picture)
    {
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(picture.path) is { Length: > 0 } ext ? ext : ".png", picture.bytes);
        if (!Raylib.IsImageValid(image)) return null;
        try
        {
            int size = 0;
            fixed (byte* fileType = ".png\0"u8)
            {
                byte* data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
                if (data == null || size <= 0) return null;
                var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
                return bytes;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
