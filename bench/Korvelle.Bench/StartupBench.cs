using System.Diagnostics;
using Korvelle.Backend.Hosting;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// Launch to the first presented frame: the game's window against a bare raylib program opening the same window, each a
/// fresh process, alternating, over several runs. A child prints the monotonic clock (shared by every process on the
/// machine) at each mark, so the parent reads the time from its own launch call. The game's child takes the steps of the
/// game's windowed start one by one: runtime to Main, the host (its files, log, preferences, then InitWindow with the
/// scene building beside it, icon and renderer), Start (waiting for the scene where the window was quicker), the first
/// frame up to its present, and a second frame, to show how much of the first is one-off work. The bare child: InitWindow with the same flags, size and frame cap, and one cleared frame
/// presented. The real game is timed too, from launch to exit, with <c>--seconds 0</c> (one frame, then the shutdown),
/// beside the bare child's launch to exit.
/// </summary>
public static class StartupBench
{
    public const string GameChild = "--startup-game";
    public const string BareChild = "--startup-bare";

    public static int RunChild(string which, string dataDir)
    {
        long main = Stopwatch.GetTimestamp();
        if (which == BareChild) return Bare(main);
        long options = Stopwatch.GetTimestamp();
        using var host = new WindowHost(new HostOptions
        {
            folders = DataFolders.Resolve(dataDir),
            buildScene = Scene.SceneBuilder.Build,
            logEcho = null,
        }, new RaylibWindow(), Korvelle.Program.Window);
        long window = Stopwatch.GetTimestamp();
        host.Start();
        long scene = Stopwatch.GetTimestamp();
        host.RunOneFrame(HeadlessHost.FrameSeconds);
        long frame = Stopwatch.GetTimestamp();
        host.RunOneFrame(HeadlessHost.FrameSeconds);
        long second = Stopwatch.GetTimestamp();
        Console.WriteLine($"marks {main} {options} {window} {scene} {frame} {second}");
        return 0;
    }

    static int Bare(long main)
    {
        long options = Stopwatch.GetTimestamp();
        BareWindow.Open();
        long window = Stopwatch.GetTimestamp();
        BareWindow.DrawClearedFrame();
        long frame = Stopwatch.GetTimestamp();
        Console.WriteLine($"marks {main} {options} {window} {window} {frame}");
        Raylib.CloseWindow();
        return 0;
    }

    public static int Run(int runs, string gameExe)
    {
        if (!RaylibWindow.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"startup: {reason}");
            return 1;
        }
        var dataDir = Directory.CreateTempSubdirectory("korvelle-startup").FullName;
        try
        {
            // Once each, unmeasured: the data folder holds its files from then on, as for a returning player.
            Child(GameChild, dataDir);
            Child(BareChild, dataDir);
            Exit(gameExe, dataDir);
            var game = new List<double[]>();
            var bare = new List<double[]>();
            var gameExit = new List<double>();
            var bareExit = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                game.Add(Child(GameChild, dataDir, out double g));
                bare.Add(Child(BareChild, dataDir, out double b));
                bareExit.Add(b);
                gameExit.Add(Exit(gameExe, dataDir));
                Console.WriteLine($"run {i}: game first frame {game[^1][4]:F0} ms, bare {bare[^1][4]:F0} ms; "
                                  + $"launch to exit: game {gameExit[^1]:F0} ms, bare {bareExit[^1]:F0} ms");
            }
            string[] steps = ["runtime to Main", "options", "window host", "start (scene)", "first frame", "second frame"];
            Console.WriteLine($"medians over {runs} runs (ms, each step / from launch):");
            for (int s = 0; s < steps.Length; s++)
                Console.WriteLine($"  {steps[s],-16} game {Median(game, s, step: true),6:F1} / {Median(game, s, step: false),6:F1}"
                                  + (s < bare[0].Length ? $"   bare {Median(bare, s, step: true),6:F1} / {Median(bare, s, step: false),6:F1}" : ""));
            double first = Median(game, 4, false) / Median(bare, 4, false);
            Console.WriteLine($"launch to first presented frame: ratio {first:F2} (target ≤ 1.5); "
                              + $"launch to exit with one frame: game {Median(gameExit):F0} ms, bare {Median(bareExit):F0} ms, ratio {Median(gameExit) / Median(bareExit):F2}");
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    static double[] Child(string which, string dataDir) => Child(which, dataDir, out _);

    /// <summary>Runs one child; returns its marks in ms from the launch call, and its launch-to-exit time.</summary>
    static double[] Child(string which, string dataDir, out double exitMs)
    {
        var info = BareWindow.Self(which, dataDir);
        info.RedirectStandardOutput = true;
        long launch = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        exitMs = Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("marks "))
                   ?? throw new InvalidOperationException($"{which} printed no marks (exit {p.ExitCode}): {output}");
        return line.Split(' ').Skip(1).Select(t => (long.Parse(t) - launch) * 1000.0 / Stopwatch.Frequency).ToArray();
    }

    static double Exit(string gameExe, string dataDir)
    {
        var info = new ProcessStartInfo(gameExe) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--seconds", "0", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        long launch = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}");
        return Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
    }

    static double Median(List<double[]> runs, int mark, bool step)
        => Median(runs.Select(r => step && mark > 0 ? r[mark] - r[mark - 1] : r[mark]).ToList());

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
