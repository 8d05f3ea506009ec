/*
 * Passes text to raylib, for use as `ShareSheet.clipboard`.
 */
namespace Korvelle.Platform.Services.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>The window's system clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>
    /// Call only while raylib's window is open.
    /// </summary>
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
