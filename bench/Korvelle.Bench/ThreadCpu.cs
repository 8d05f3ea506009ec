using System.Runtime.InteropServices;

namespace Korvelle.Bench;

/// <summary>The calling thread's own CPU time: what the game's layer adds to a frame, apart from the rasteriser's threads.</summary>
static partial class ThreadCpu
{
    const int ThreadCpuClock = 3;

    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Nanoseconds this thread has run (Linux), or 0 where the clock is not there.</summary>
    public static long Nanoseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.seconds * 1_000_000_000 + t.nanoseconds;
    }
}
