/*
 * Gives the share sheet a clipboard backed by raylib.
 */
using Korvelle.Platform.Services;
using Raylib_cs;

namespace Korvelle.Backend.Services;

/// <summary>The window's system clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>
    /// Call only while raylib's window is open; constructing needs none.
    /// </summary>
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
