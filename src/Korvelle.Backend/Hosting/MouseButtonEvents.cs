using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvelle.Platform.Input;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Hosting;

/// <summary>
/// The left mouse button's presses and releases as the window system reports them, in order and each where it
/// happened. raylib keeps only the button's latest state per frame, so a click that goes down and up between two
/// frames never shows there. Its window library is linked inside libraylib and exports nothing, but the window record
/// that <see cref="Raylib.GetWindowHandle"/> returns holds its event handlers in a fixed order; the mouse-button slot is
/// found there by its neighbours (every handler lies in libraylib's code, the unused character-with-modifiers slot
/// between the character and the drop handler is empty) and our handler goes in front of raylib's, which still runs.
/// Where the slot is not found (another platform, another raylib), nothing is changed and only the states are read.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    // mouse button, cursor position, cursor enter, scroll, key, character, character with modifiers, drop
    const int HandlerRun = 8;
    const int SearchSlots = 1024;
    const int LeftButton = 0;
    const int Press = 1;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;
    static readonly MouseButtonEvent[] Queue = new MouseButtonEvent[InputFrame.MaxMouseEvents];
    static int _count;

    /// <summary>Puts the handler in place once the window is open; false (logged) where the slot is not found.</summary>
    public static bool Hook(Log log)
    {
        var window = (nint*)Raylib.GetWindowHandle();
        if (window == null || !TryCodeRange(out ulong start, out ulong end))
        {
            log.Info("mouse clicks: no window record or library code range; only the button's state per frame is read");
            return false;
        }
        bool InCode(nint p) => (ulong)p >= start && (ulong)p < end;
        int found = -1;
        for (int i = 0; i + HandlerRun <= SearchSlots; i++)
        {
            bool match = window[i + 6] == 0;
            for (int k = 0; k < HandlerRun && match; k++)
                if (k != 6) match = InCode(window[i + k]);
            if (!match) continue;
            if (found >= 0)
            {
                log.Info("mouse clicks: the window record's handlers are not where expected; only the button's state per frame is read");
                return false;
            }
            found = i;
        }
        if (found < 0)
        {
            log.Info("mouse clicks: the window record's handlers are not where expected; only the button's state per frame is read");
            return false;
        }
        _next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)window[found];
        window[found] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        log.Info("mouse clicks: the window's press and release events are read as they come");
        return true;
    }

    /// <summary>Moves this frame's events into <paramref name="frame"/>.</summary>
    public static void Drain(ref InputFrame frame)
    {
        for (int i = 0; i < _count; i++) frame.AddMouseEvent(Queue[i].down, Queue[i].position);
        _count = 0;
    }

    // Runs on the main thread, inside raylib's event poll.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _next(window, button, action, mods);
        if (button != LeftButton || _count >= Queue.Length) return;
        Queue[_count++] = new MouseButtonEvent(action == Press, Raylib.GetMousePosition());
    }

    /// <summary>The executable mappings of libraylib in this process (Linux: from /proc/self/maps).</summary>
    static bool TryCodeRange(out ulong start, out ulong end)
    {
        start = ulong.MaxValue;
        end = 0;
        const string maps = "/proc/self/maps";
        if (!OperatingSystem.IsLinux() || !File.Exists(maps)) return false;
        foreach (var line in File.ReadLines(maps))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[1].Contains('x') || !parts[5].Contains("libraylib", StringComparison.Ordinal)) continue;
            var range = parts[0].Split('-');
            start = Math.Min(start, ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            end = Math.Max(end, ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        }
        return end > start;
    }
}
