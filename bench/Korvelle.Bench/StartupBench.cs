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
/// presented. The headline figure is the real executable's: started as a player starts it, with no arguments (its
/// data folders in the bench's temporary folder by the XDG variables) and <see cref="FirstPresentMark.Variable"/> set,
/// it prints the clock at its first present and ends the run, so the same launch gives launch to first presented frame
/// and launch to exit, beside the bare child's. The same executable given <c>--data-dir</c> is timed beside it, for a
/// start that has options to read.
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
            Exit(gameExe, dataDir, asPlayer: true, out _);
            Exit(gameExe, dataDir, asPlayer: false, out _);
            var game = new List<double[]>();
            var bare = new List<double[]>();
            var gameExit = new List<double>();
            var gamePresent = new List<double>();
            var withOptionsPresent = new List<double>();
            var bareExit = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                game.Add(Child(GameChild, dataDir, out double g));
                bare.Add(Child(BareChild, dataDir, out double b));
                bareExit.Add(b);
                gameExit.Add(Exit(gameExe, dataDir, asPlayer: true, out double present));
                gamePresent.Add(present);
                Exit(gameExe, dataDir, asPlayer: false, out double withOptions);
                withOptionsPresent.Add(withOptions);
                Console.WriteLine($"run {i}: first presented frame: game executable {present:F0} ms (with --data-dir {withOptions:F0}), game child {game[^1][4]:F0} ms, bare {bare[^1][4]:F0} ms; "
                                  + $"launch to exit: game executable {gameExit[^1]:F0} ms, bare {bareExit[^1]:F0} ms");
            }
            string[] steps = ["runtime to Main", "options", "window host", "start (scene)", "first frame", "second frame"];
            Console.WriteLine($"medians over {runs} runs (ms, each step / from launch):");
            for (int s = 0; s < steps.Length; s++)
                Console.WriteLine($"  {steps[s],-16} game {Median(game, s, step: true),6:F1} / {Median(game, s, step: false),6:F1}"
                                  + (s < bare[0].Length ? $"   bare {Median(bare, s, step: true),6:F1} / {Median(bare, s, step: false),6:F1}" : ""));
            double bareFirst = Median(bare, 4, false);
            Console.WriteLine($"launch to first presented frame, the game executable: {Median(gamePresent):F1} ms against bare {bareFirst:F1} ms, "
                              + $"ratio {Median(gamePresent) / bareFirst:F2} (given --data-dir: {Median(withOptionsPresent):F1} ms, ratio {Median(withOptionsPresent) / bareFirst:F2}; "
                              + $"the game child in this process's build: ratio {Median(game, 4, false) / bareFirst:F2}); "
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
        var info = GameLaunch.Self(which, dataDir);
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

    /// <summary>
    /// Runs the game, asking for its first-present mark; returns launch to exit, in ms. As a player starts it, it has no
    /// arguments and finds its folders under <paramref name="dataDir"/> by the XDG variables (Mesa's shader cache stays
    /// where the bare child finds its own, which those variables would move); else it is given <c>--data-dir</c>.
    /// </summary>
    static double Exit(string gameExe, string dataDir, bool asPlayer, out double firstPresentMs)
    {
        var info = asPlayer ? GameLaunch.Info(gameExe) : GameLaunch.Info(gameExe, "--data-dir", dataDir);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.Environment[FirstPresentMark.Variable] = "1";
        if (asPlayer)
        {
            info.Environment.TryAdd("MESA_SHADER_CACHE_DIR", Path.Combine(MesaCacheHome(), "mesa_shader_cache"));
            info.Environment["XDG_DATA_HOME"] = Path.Combine(dataDir, "player-data");
            info.Environment["XDG_CACHE_HOME"] = Path.Combine(dataDir, "player-cache");
        }
        long launch = Stopwatch.GetTimestamp();
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double exitMs = Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}: {errors.Result}");
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(FirstPresentMark.Prefix, StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"the game printed no first-present mark: {output}");
        firstPresentMs = (long.Parse(line[FirstPresentMark.Prefix.Length..]) - launch) * 1000.0 / Stopwatch.Frequency;
        return exitMs;
    }

    /// <summary>Where Mesa keeps its shader cache for this process's children, as it reads the variables.</summary>
    static string MesaCacheHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
    }

    static double Median(List<double[]> runs, int mark, bool step)
        => Median(runs.Select(r => step && mark > 0 ? r[mark] - r[mark - 1] : r[mark]).ToList());

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
