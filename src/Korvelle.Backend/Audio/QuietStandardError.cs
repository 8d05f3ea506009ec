using System.Runtime.InteropServices;

namespace Korvelle.Backend.Audio;

/// <summary>
/// Silences the process's standard error while a native call runs. The sound library prints dozens of lines on a machine
/// without a sound card; the game says it once, in its own words, instead. Only on Linux, where those lines come from.
/// </summary>
static partial class QuietStandardError
{
    const int StandardErrorFd = 2;
    const int WriteOnly = 1;

    public static void Run(Action nativeCall)
    {
        if (!OperatingSystem.IsLinux())
        {
            nativeCall();
            return;
        }
        int saved, devNull;
        try
        {
            saved = dup(StandardErrorFd);
            devNull = saved < 0 ? -1 : open("/dev/null", WriteOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to redirect with: the lines are noise, not a fault.
            nativeCall();
            return;
        }
        if (devNull < 0)
        {
            if (saved >= 0) close(saved);
            nativeCall();
            return;
        }
        Console.Error.Flush();
        dup2(devNull, StandardErrorFd);
        close(devNull);
        try { nativeCall(); }
        finally
        {
            dup2(saved, StandardErrorFd);
            close(saved);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
