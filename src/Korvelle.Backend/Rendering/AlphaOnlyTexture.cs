using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// A picture that is white throughout with only its alpha varying (a font's atlas) kept as its alpha alone: half the
/// bytes to upload in the first frame and to hold, read back as the same white through the texture's channel swizzle.
/// raylib has no call for that swizzle, so it goes to the GL library directly; where that library is not found the
/// picture keeps both channels.
/// </summary>
internal static unsafe class AlphaOnlyTexture
{
    const int GlTexture2D = 0x0DE1;
    const int GlTextureSwizzleR = 0x8E42, GlTextureSwizzleG = 0x8E43, GlTextureSwizzleB = 0x8E44, GlTextureSwizzleA = 0x8E45;
    const int GlOne = 1, GlRed = 0x1903;

    static readonly delegate* unmanaged<int, uint, void> BindTexture;
    static readonly delegate* unmanaged<int, int, int, void> TexParameteri;

    static AlphaOnlyTexture()
    {
        // The library the window's GL context came from; these two calls date from GL 1.1, so it exports them itself.
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return;
        if (!NativeLibrary.TryGetExport(handle, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(handle, "glTexParameteri", out var parameter)) return;
        BindTexture = (delegate* unmanaged<int, uint, void>)bind;
        TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
    }

    /// <summary>Whether pictures can be reduced here: the GL calls that read them back as white were found.</summary>
    public static bool available => BindTexture != null && TexParameteri != null;

    /// <summary>
    /// Turns a grey-alpha picture of one level whose grey is white everywhere into a one-channel picture of its alpha;
    /// false, with the picture unchanged, for any other.
    /// </summary>
    public static bool Reduce(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || image.Width < 1 || image.Height < 1) return false;
        long count = (long)image.Width * image.Height;
        var source = (byte*)image.Data;
        for (long i = 0; i < count; i++)
            if (source[2 * i] != 255) return false;
        var alpha = (byte*)Raylib.MemAlloc((uint)count);
        if (alpha == null) return false;
        for (long i = 0; i < count; i++) alpha[i] = source[2 * i + 1];
        Raylib.MemFree(image.Data);
        image.Data = alpha;
        image.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    /// <summary>Uploads a reduced picture (and its levels) as a texture that reads white with the picture as alpha. Needs the window.</summary>
    public static Texture2D Upload(Image reduced)
    {
        var texture = Raylib.LoadTextureFromImage(reduced);
        BindTexture(GlTexture2D, texture.Id);
        TexParameteri(GlTexture2D, GlTextureSwizzleR, GlOne);
        TexParameteri(GlTexture2D, GlTextureSwizzleG, GlOne);
        TexParameteri(GlTexture2D, GlTextureSwizzleB, GlOne);
        TexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
        BindTexture(GlTexture2D, 0);
        return texture;
    }
}
