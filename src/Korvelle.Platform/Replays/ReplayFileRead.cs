using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvelle.Platform.Replays;

/// <summary>
/// Reads a replay file whole, refusing what is not one: a link, a folder, a FIFO or other stream, or a file larger
/// than <see cref="MaxBytes"/>. The reason is one line for the player.
/// </summary>
public static partial class ReplayFileRead
{
    /// <summary>Hours of play; anything larger is not a run this game wrote.</summary>
    public const int MaxBytes = 16 << 20;

    public static bool TryRead(string path, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return Refuse($"'{path}' is a link, not a replay file", out reason);
            if (Directory.Exists(path)) return Refuse($"'{path}' is a folder, not a replay file", out reason);
            if (!info.Exists) return Refuse($"there is no file '{path}'", out reason);
            using var stream = Open(path);
            // A FIFO or a socket cannot seek; reading one would wait for a writer that may never come.
            if (!stream.CanSeek) return Refuse($"'{path}' is not a regular file", out reason);
            if (stream.Length > MaxBytes) return Refuse($"'{path}' is larger than {MaxBytes >> 20} MiB", out reason);
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"cannot read '{path}': {e.Message}", out reason);
        }
    }

    // Opened without blocking, so a FIFO with no writer opens at once and shows what it is.
    static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        int fd = open(path, ReadOnlyNonBlocking);
        if (fd < 0) throw new IOException($"it cannot be opened (error {Marshal.GetLastPInvokeError()})");
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    const int ReadOnlyNonBlocking = 0x800;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
