using Korvelle.Backend.Hosting;
using System.Diagnostics;

namespace Korvelle.Bench;

/// <summary>
/// Peak resident memory of the windowed game playing by itself (<c>--autoplay --seconds S</c>) and waiting at home for
/// the same S seconds, against its <see cref="LeanTwin"/> (the game's content and nothing of the game) and a bare raylib
/// window drawing cleared frames at the same size and frame cap: fresh processes, alternating. Both references are their
/// own program (<c>Korvelle.LeanTwin</c>, built beside this one), run in the game's runtime form: as built for a plain
/// build's dll, published with the game's own publish profile for a published game (see <see cref="PublishedTwin"/>).
/// The peak is the kernel's high-water mark (VmHWM), read every 50 ms while the process runs; it only grows, so the last
/// reading before the exit misses at most the shutdown.
/// </summary>
public static class MemoryBench
{
    static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    public static int Run(int runs, double seconds, string gameExe)
    {
        if (!RaylibWindow.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"memory: {reason}");
            return 1;
        }
        string? references = Path.GetExtension(gameExe) == ".dll" ? Path.Combine(AppContext.BaseDirectory, "Korvelle.LeanTwin.dll") : PublishedTwin.Make();
        if (references == null) return 1;
        var dataDir = Directory.CreateTempSubdirectory("korvelle-memory").FullName;
        try
        {
            string s = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var playing = new List<double>();
            var home = new List<double>();
            var twin = new List<double>();
            var bare = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                playing.Add(PeakMiB(GameLaunch.Info(gameExe, "--autoplay", "--seconds", s, "--data-dir", dataDir, "--seed", (i + 1).ToString())));
                twin.Add(PeakMiB(GameLaunch.Info(references, LeanTwin.Child, s)));
                home.Add(PeakMiB(GameLaunch.Info(gameExe, "--seconds", s, "--data-dir", dataDir, "--seed", (i + 1).ToString())));
                bare.Add(PeakMiB(GameLaunch.Info(references, BareWindow.Child, s)));
                Console.WriteLine($"run {i}: game playing {playing[^1]:F1} MiB, at home {home[^1]:F1} MiB, lean twin {twin[^1]:F1} MiB, bare window {bare[^1]:F1} MiB; "
                                  + $"against the twin {playing[^1] / twin[^1]:F3} and {home[^1] / twin[^1]:F3}, against the bare window {playing[^1] / bare[^1]:F2}");
            }
            double twinMax = twin.Max();
            Console.WriteLine($"peak RSS over {seconds} s, highest of {runs} runs: game playing {playing.Max():F1} MiB, at home {home.Max():F1} MiB, "
                              + $"lean twin {twinMax:F1} MiB, bare raylib window {bare.Max():F1} MiB; against the twin {playing.Max() / twinMax:F3} and "
                              + $"{home.Max() / twinMax:F3} (target ≤ 1.05), against the bare window {playing.Max() / bare.Max():F2}");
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
