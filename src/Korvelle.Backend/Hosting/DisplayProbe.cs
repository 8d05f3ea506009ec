using System.Runtime.InteropServices;

namespace Korvelle.Backend.Hosting;

/// <summary>
/// Whether a window can open, asked before raylib is: raylib's window library crashes the process when it finds no
/// display, and .NET cannot catch that. Its window talks to an X server only, so a Wayland session needs DISPLAY too
/// (Xwayland provides it).
/// The connection of the last display that answered stays open until <see cref="Release"/>: an X server that loses its
/// last client resets itself, and a window opening meanwhile waits for the reset (some 20 ms under Xvfb, where the game
/// is often the only client), so the window host lets it go once its window has a connection of its own. While it is
/// held, asking again about the same display is answered by it, with no new connection (the start asks ahead, the
/// window again as it opens).
/// </summary>
public static partial class DisplayProbe
{
    const string X11Library = "libX11.so.6";

    static readonly Lock Gate = new();
    static nint _held;
    static string? _heldDisplay;

    /// <summary>Null when a window can open on <paramref name="display"/>, else the reason, for the player.</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless, or under xvfb-run -a"
                : "only WAYLAND_DISPLAY is set, and the window needs an X server (DISPLAY, as Xwayland provides); run with --headless, or under xvfb-run -a";
        lock (Gate)
            if (_held != 0 && _heldDisplay == display) return null;
        try
        {
            var connection = Open(display);
            if (connection == 0)
                return $"no X server answers on DISPLAY '{display}'; run with --headless, or under xvfb-run -a";
            lock (Gate)
            {
                // The new connection is open before the old one closes, so the server never drops to no client.
                if (_held != 0) XCloseDisplay(_held);
                _held = connection;
                _heldDisplay = display;
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library ({X11Library}) is not installed, so no window can open; run with --headless";
        }
    }

    const int Attempts = 3;
    const int RetryMilliseconds = 20;

    /// <summary>
    /// An X server that is resetting, its last client just gone, refuses a connection now and then (a few in a hundred
    /// under xvfb-run, right after a window or probe closed); the next attempt waits the reset out. A display with no
    /// server behind it refuses every one.
    /// </summary>
    static nint Open(string display)
    {
        for (int attempt = 1; ; attempt++)
        {
            var connection = XOpenDisplay(display);
            if (connection != 0 || attempt == Attempts) return connection;
            Thread.Sleep(RetryMilliseconds);
        }
    }

    /// <summary>Closes the connection the last answering probe kept; call once the window is open.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held == 0) return;
            XCloseDisplay(_held);
            _held = 0;
            _heldDisplay = null;
        }
    }

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(nint display);
}
