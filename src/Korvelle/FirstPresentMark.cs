using System.Diagnostics;
using Korvelle.Platform.Hosting;

namespace Korvelle;

/// <summary>
/// For start-up measurements of the program a player runs: with <see cref="Variable"/> set, the windowed game prints
/// "first-present T" once its first frame is presented, T the monotonic clock's ticks (one clock for every process on
/// the machine, so a parent that noted its launch call reads the time from launch), and then ends the run as usual.
/// </summary>
public static class FirstPresentMark
{
    public const string Variable = "KORVELLE_FIRST_PRESENT_MARK";
    public const string Prefix = "first-present ";

    public static void Attach(GameHost host)
    {
        if (host.headless || string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        host.FrameEnded += () =>
        {
            if (host.quitRequested) return;
            Console.Out.WriteLine(Prefix + Stopwatch.GetTimestamp());
            Console.Out.Flush();
            host.quitRequested = true;
        };
    }
}
