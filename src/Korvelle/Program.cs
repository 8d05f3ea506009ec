using System.CommandLine;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFault = 1;
    public const int ExitBadOptions = 2;

    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "No window and no audio: fixed 1/60 s frames as fast as the machine goes" };
        var seconds = new Option<double>("--seconds") { Description = "Stop after S seconds of game time" };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source, for a run that replays exactly" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, the save file and logs (the cache goes in DIR/cache)" };
        var report = new Option<string?>("--report") { Description = "At exit, write a JSON summary of the run to FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With the window, save a PNG of the last frame to FILE at exit" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The built-in player taps to play, steers toward cube groups and gems and around hazards, and presses next level" };
        var levels = new Option<int?>("--levels") { Description = "Stop after N ended runs (won or lost)" };

        var root = new RootCommand("Korvelle: ride a stack of cubes down the track, collect cubes and gems, reach the finish.")
        {
            headless, autoplay, levels, seconds, seed, dataDir, report, screenshot,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"korvelle: {parsed.Errors[0].Message} (see --help)");
            return ExitBadOptions;
        }
        // The root command has no action of its own, so an action here is --help or --version.
        if (parsed.Action is not null) return parsed.Invoke();
        double? secondsValue = parsed.GetResult(seconds) != null ? parsed.GetValue(seconds) : null;
        if (secondsValue is { } s && (!double.IsFinite(s) || s < 0))
        {
            Console.Error.WriteLine("korvelle: --seconds must be a number of seconds, 0 or more (see --help)");
            return ExitBadOptions;
        }

        if (parsed.GetValue(levels) is < 1)
        {
            Console.Error.WriteLine("korvelle: --levels must be a number of runs, 1 or more (see --help)");
            return ExitBadOptions;
        }

        if (parsed.GetValue(headless) && parsed.GetValue(screenshot) != null)
        {
            Console.Error.WriteLine("korvelle: --screenshot needs the window; drop --headless (see --help)");
            return ExitBadOptions;
        }

        var run = new RunSettings
        {
            headless = parsed.GetValue(headless),
            autoplay = parsed.GetValue(autoplay),
            levels = parsed.GetValue(levels),
            seconds = secondsValue,
            seed = parsed.GetResult(seed) != null ? parsed.GetValue(seed) : (ulong)Environment.TickCount64,
            dataDir = parsed.GetValue(dataDir),
            reportPath = parsed.GetValue(report),
            screenshotPath = parsed.GetValue(screenshot),
        };
        return Run(run);
    }

    static int Run(RunSettings run)
    {
        if (!run.headless && !DesktopHost.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"korvelle: {reason}");
            return ExitFault;
        }

        GameHost host;
        try
        {
            var options = new HostOptions
            {
                folders = DataFolders.Resolve(run.dataDir),
                buildScene = Scene.SceneBuilder.Build,
                seed = run.seed,
            };
            host = run.headless ? new HeadlessHost(options) : new DesktopHost(options);
        }
        catch (StorageException e)
        {
            Console.Error.WriteLine($"korvelle: {e.Message}");
            return ExitFault;
        }

        using (host)
        {
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                host.quitRequested = true;
            };
            var tally = new Game.RunTally(host);
            if (run.autoplay) host.inputScript = new Autoplay.AutoPlayer(host);
            if (run.levels is { } runs)
                host.frameEnded += () =>
                {
                    if (tally.runsEnded >= runs) host.quitRequested = true;
                };
            try
            {
                host.log.Info($"{(run.headless ? "headless" : "windowed")} run, seed {run.seed}{(run.autoplay ? ", autoplay" : "")}");
                host.Start();
                if (host is DesktopHost window) window.Run(run.seconds);
                else if (run.seconds is { } s) ((HeadlessHost)host).RunSeconds(s);
                else while (!host.quitRequested) host.RunOneFrame(HeadlessHost.FrameSeconds);
            }
            catch (Exception e)
            {
                host.log.Error($"the run failed: {e}");
                Console.Error.WriteLine($"korvelle: the run failed: {e.Message}");
                return ExitFault;
            }
            if (run.screenshotPath != null && host is DesktopHost shot && !shot.SaveScreenshot(run.screenshotPath))
            {
                Console.Error.WriteLine($"korvelle: cannot write the screenshot '{run.screenshotPath}'");
                return ExitFault;
            }
            return WriteReport(host, run.reportPath);
        }
    }

    static int WriteReport(GameHost host, string? path)
    {
        if (path == null) return ExitOk;
        try
        {
            AtomicFile.WriteAllText(path, host.Report().ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"korvelle: cannot write the report '{path}': {e.Message}");
            return ExitFault;
        }
    }
}

/// <summary>What the command line asked for.</summary>
public sealed class RunSettings
{
    public bool headless;
    public bool autoplay;
    public int? levels;
    public double? seconds;
    public ulong seed;
    public string? dataDir;
    public string? reportPath;
    public string? screenshotPath;
}
