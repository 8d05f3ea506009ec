using Korvelle.Backend.Hosting;
using System.Diagnostics;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// Peak resident memory of the windowed game playing by itself (<c>--autoplay --seconds S</c>) against a bare raylib
/// window drawing cleared frames at the same size and frame cap for the same S seconds: fresh processes, alternating.
/// The peak is the kernel's high-water mark (VmHWM), read every 50 ms while the process runs; it only grows, so the last
/// reading before the exit misses at most the shutdown.
/// </summary>
public static class MemoryBench
{
    public const string BareChild = "--memory-bare";
    static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    public static int RunBare(double seconds)
    {
        BareWindow.Open();
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && !Raylib.WindowShouldClose())
            BareWindow.DrawClearedFrame();
        Raylib.CloseWindow();
        return 0;
    }

    public static int Run(int runs, double seconds, string gameExe)
    {
        if (!RaylibWindow.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"memory: {reason}");
            return 1;
        }
        var dataDir = Directory.CreateTempSubdirectory("korvelle-memory").FullName;
        try
        {
            var game = new List<double>();
            var bare = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var g = new ProcessStartInfo(gameExe);
                foreach (var a in new[] { "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--seed", (i + 1).ToString() })
                    g.ArgumentList.Add(a);
                game.Add(PeakMiB(g));
                bare.Add(PeakMiB(BareWindow.Self(BareChild, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture))));
                Console.WriteLine($"run {i}: game {game[^1]:F1} MiB, bare {bare[^1]:F1} MiB, ratio {game[^1] / bare[^1]:F2}");
            }
            double gameMax = game.Max(), bareMax = bare.Max();
            Console.WriteLine($"peak RSS over {seconds} s, highest of {runs} runs: game {gameMax:F1} MiB, bare raylib window {bareMax:F1} MiB, "
                              + $"ratio {gameMax / bareMax:F2} (target ≤ 1.3)");
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static double PeakMiB(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        long peakKiB = 0;
        while (!p.WaitForExit(Poll)) peakKiB = Math.Max(peakKiB, HighWaterKiB(p.Id));
        errors.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{info.FileName} exited with {p.ExitCode}: {errors.Result}");
        if (peakKiB == 0) throw new InvalidOperationException($"{info.FileName} ended before its memory could be read");
        return peakKiB / 1024.0;
    }

    /// <summary>VmHWM of a live process in KiB, or 0 once it is gone.</summary>
    static long HighWaterKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (IOException) { }
        return 0;
    }
}
