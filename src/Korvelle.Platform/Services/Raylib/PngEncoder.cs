using Korvelle.Platform.Scene;
using Raylib_cs;

namespace Korvelle.Platform.Services.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>Encodes a picture as PNG through raylib's image functions, which need no window.</summary>
public static class PngEncoder
{
    /// <summary>The PNG bytes, or null when the picture does not decode.</summary>
    public static unsafe byte[]? Encode(Picture picture)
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
