using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Korvelle.Backend.Hosting;
using Korvelle.Backend.Services;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFault = 1;
    public const int ExitBadOptions = 2;
    /// <summary>A replay played to its end or stopped, but not as it was recorded: told apart from a fault that stopped it.</summary>
    public const int ExitReplayUnmatched = 3;

    /// <summary>The game's window: a portrait phone's shape at half the reference canvas, and the icon in the content folder.</summary>
    public static readonly WindowSettings Window = new("Korvelle", 540, 960, "icon.png");

    public static int Main(string[] args)
    {
        var ahead = LaunchAhead.Begin();
        WindowsConsole.Attach();
        // A player's start has nothing on the command line, so nothing to parse: every option keeps its default.
        int exitCode = ExitOk;
        var run = args.Length == 0 ? new RunSettings() : ReadOptions(args, out exitCode);
        if (run == null) return exitCode;
        // Every run's messages and the log's warnings go to the console, whose first use takes some milliseconds to set
        // up: they pass here, while the window check finishes on its own thread.
        _ = Console.Error;
        return run.replayPath != null ? Replay(run, ahead) : Run(run, ahead);
    }

    /// <summary>
    /// What the command line asks for; null, with the exit code, when it asked for help or the version (printed) or
    /// is refused (with one line on standard error).
    /// </summary>
    internal static RunSettings? ReadOptions(string[] args, out int exitCode)
    {
        exitCode = ExitBadOptions;
        var headless = new Option<bool>("--headless") { Description = "No window and no audio: fixed 1/60 s frames as fast as the machine goes" };
        var seconds = new Option<double>("--seconds")
        {
            Description = $"Stop after S seconds of game time (a plain number such as 2.5, at most {MaxSeconds:0})",
            CustomParser = ParseSeconds,
        };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source, for a run that replays exactly" };
        var dataDir = PathOption("--data-dir", "Folder for preferences, the save file and logs (the cache goes in DIR/cache)");
        var report = PathOption("--report", "At exit, write a JSON summary of the run to FILE");
        var screenshot = PathOption("--screenshot", "With the window, save a PNG of the last frame to FILE at exit");
        var autoplay = new Option<bool>("--autoplay") { Description = "The built-in player taps to play, steers toward cube groups and gems and around hazards, and presses next level" };
        var levels = new Option<int?>("--levels") { Description = "Stop after N ended runs (won or lost)" };
        var replay = PathOption("--replay", "Play the recorded run in FILE again, on a data folder of its own, and say in the report whether it matched; exit 3 when it did not");
        var replaySpeed = new Option<int>("--replay-speed") { Description = "With --replay in the window: 1 or 2 times the recorded speed", DefaultValueFactory = _ => 1 };
        var record = PathOption("--record", "Write each ended run's replay to DIR instead of the data folder's replays folder");

        var root = new RootCommand("Korvelle: ride a stack of cubes down the track, collect cubes and gems, reach the finish.")
        {
            headless, autoplay, levels, seconds, seed, dataDir, report, screenshot, replay, replaySpeed, record,
        };

        // A token starting with '@' is a file name or a plain value here, never a file of more options.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"korvelle: {parsed.Errors[0].Message} (see --help)");
            return null;
        }
        // The root command has no action of its own, so an action here is --help or --version.
        if (parsed.Action is not null)
        {
            exitCode = parsed.Invoke();
            return null;
        }
        double? secondsValue = parsed.GetResult(seconds) != null ? parsed.GetValue(seconds) : null;

        if (parsed.GetValue(levels) is < 1)
        {
            Console.Error.WriteLine("korvelle: --levels must be a number of runs, 1 or more (see --help)");
            return null;
        }

        if (parsed.GetValue(headless) && parsed.GetValue(screenshot) != null)
        {
            Console.Error.WriteLine("korvelle: --screenshot needs the window; drop --headless (see --help)");
            return null;
        }

        if (parsed.GetValue(replaySpeed) is not (1 or 2))
        {
            Console.Error.WriteLine("korvelle: --replay-speed is 1 or 2 (see --help)");
            return null;
        }

        if (parsed.GetValue(replay) != null && (parsed.GetValue(autoplay) || parsed.GetValue(record) != null))
        {
            Console.Error.WriteLine("korvelle: --replay plays a recorded run; it takes neither --autoplay nor --record (see --help)");
            return null;
        }

        return new RunSettings
        {
            headless = parsed.GetValue(headless),
            autoplay = parsed.GetValue(autoplay),
            levels = parsed.GetValue(levels),
            seconds = secondsValue,
            seed = parsed.GetResult(seed) != null ? parsed.GetValue(seed) : RunSettings.ClockSeed(),
            dataDir = parsed.GetValue(dataDir),
            reportPath = parsed.GetValue(report),
            screenshotPath = parsed.GetValue(screenshot),
            replayPath = parsed.GetValue(replay),
            replaySpeed = parsed.GetValue(replaySpeed),
            recordDir = parsed.GetValue(record),
        };
    }

    /// <summary>
    /// For measuring what a player's wait at home does for the run after it: the built-in player's seconds at the first
    /// home screen, from <see cref="HomeWaitVariable"/>; none when it is unset, with a line when it does not parse.
    /// </summary>
    static double HomeWait()
    {
        var text = Environment.GetEnvironmentVariable(HomeWaitVariable);
        if (string.IsNullOrEmpty(text)) return 0;
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value <= 600) return value;
        Console.Error.WriteLine($"korvelle: {HomeWaitVariable} takes seconds from 0 to 600, written like 2.5, not '{text}'; not waiting");
        return 0;
    }

    public const string HomeWaitVariable = "KORVELLE_AUTOPLAY_HOME_WAIT";

    /// <summary>The longest run --seconds asks for: a day of game time, which headless takes minutes, not ages.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>
    /// Seconds in the one spelling that reads the same everywhere: digits with a '.' for the fraction, an optional
    /// exponent. No group separators, so "3,5" is refused instead of read as 35.
    /// </summary>
    static double ParseSeconds(ArgumentResult result)
    {
        var token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (double.TryParse(token, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var value)
            && value is >= 0 and <= MaxSeconds)
            return value;
        result.AddError($"--seconds takes a number of seconds from 0 to {MaxSeconds:0}, written like 2.5, not '{token}'");
        return 0;
    }

    /// <summary>
    /// A file or folder option. An empty value is refused rather than taken to mean the default, and so is one that
    /// looks like an option: it is the next option read as this one's value (a path written ./-x still works).
    /// </summary>
    static Option<string?> PathOption(string name, string description)
    {
        var option = new Option<string?>(name) { Description = description };
        option.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(value)) result.AddError($"{name} needs a path, not an empty value");
            else if (value.StartsWith('-')) result.AddError($"{name} needs a path, not '{value}' (write ./{value} if that is the name)");
        });
        return option;
    }

    static int Run(RunSettings run, LaunchAhead ahead)
    {
        if (!run.headless && !ahead.CanOpenWindow(out var reason))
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
                imageEncoder = new PngEncoder(),
            };
            host = run.headless ? new HeadlessHost(options) : new WindowHost(options, new RaylibWindow(), Window);
        }
        catch (StorageException e)
        {
            Console.Error.WriteLine($"korvelle: {e.Message}");
            return ExitFault;
        }

        using (host)
        {
            using var signals = new ShutdownSignals(host);
            FirstPresentMark.Attach(host);
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                host.quitRequested = true;
            };
            var tally = new Game.RunTally(host);
            var stateHash = new Game.RunStateHash(host);
            var store = new Replays.ReplayStore(run.recordDir ?? Path.Combine(host.folders.persistent, Names.FileNames.Replays), host.log);
            using var recorder = new Replays.RunRecorder(host);
            recorder.finished += store.Save;
            if (run.autoplay) host.inputScript = new Autoplay.AutoPlayer(host, HomeWait());
            if (run.levels is { } runs)
                host.FrameEnded += () =>
                {
                    if (tally.runsEnded >= runs) host.quitRequested = true;
                };
            try
            {
                host.log.Info($"{(run.headless ? "headless" : "windowed")} run, seed {run.seed}{(run.autoplay ? ", autoplay" : "")}");
                host.Run(run.seconds);
            }
            catch (Exception e)
            {
                host.log.Error($"the run failed: {e}");
                Console.Error.WriteLine($"korvelle: the run failed: {e.Message}");
                return ExitFault;
            }
            if (run.screenshotPath != null && !host.SaveScreenshot(run.screenshotPath))
            {
                Console.Error.WriteLine($"korvelle: cannot write the screenshot '{run.screenshotPath}'");
                return ExitFault;
            }
            return WriteReport(host, tally, stateHash, run.reportPath, signals.interrupted) ? signals.exitCode ?? ExitOk : ExitFault;
        }
    }

    /// <summary>
    /// Plays a recorded run again on a data folder of its own, removed afterwards, so the player's progress, coins,
    /// unlocks, analytics and ads are untouched. A file that cannot be played is refused with one line.
    /// </summary>
    static int Replay(RunSettings run, LaunchAhead ahead)
    {
        if (!run.headless && !ahead.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"korvelle: {reason}");
            return ExitFault;
        }
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        if (!Replays.ReplayPlayback.TryLoad(run.replayPath!, contentRoot, out var recording, out var refusal))
        {
            Console.Error.WriteLine($"korvelle: {refusal}");
            return ExitBadOptions;
        }
        string folder;
        try { folder = Replays.ReplayPlayback.PrepareFolder(recording); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"korvelle: no temporary data folder to play the replay in: {e.Message}");
            return ExitFault;
        }
        try
        {
            var options = new HostOptions
            {
                folders = DataFolders.Resolve(folder),
                buildScene = Scene.SceneBuilder.Build,
                contentRoot = contentRoot,
                imageEncoder = new PngEncoder(),
            };
            using GameHost host = run.headless
                ? new HeadlessHost(options)
                : new WindowHost(options, new RaylibWindow(), Window, vsync: run.replaySpeed == 1, frameCap: 60 * run.replaySpeed);
            var tally = new Game.RunTally(host);
            var stateHash = new Game.RunStateHash(host);
            var playback = new Replays.ReplayPlayback(host, recording);
            host.log.Info($"playing the replay '{run.replayPath}' of level {recording.currentLevel}, {recording.frameCount} frames");
            try { host.Run(null); }
            catch (Exception e)
            {
                host.log.Error($"the replay failed: {e}");
                Console.Error.WriteLine($"korvelle: the replay failed: {e.Message}");
                return ExitFault;
            }
            host.log.Info(playback.matched ? "the replay matched its recording" : $"the replay did not match its recording{(playback.failure is { } f ? ": " + f : "")}");
            if (run.screenshotPath != null && !host.SaveScreenshot(run.screenshotPath))
            {
                Console.Error.WriteLine($"korvelle: cannot write the screenshot '{run.screenshotPath}'");
                return ExitFault;
            }
            if (!WriteReport(host, tally, stateHash, run.reportPath, interrupted: false, playback.Report())) return ExitFault;
            return playback.matched ? ExitOk : ExitReplayUnmatched;
        }
        catch (StorageException e)
        {
            Console.Error.WriteLine($"korvelle: {e.Message}");
            return ExitFault;
        }
        finally
        {
            ScratchFolder.Remove(folder);
        }
    }


    /// <summary>Writes the report, if one was asked for; false (with one line) when it cannot be written.</summary>
    static bool WriteReport(GameHost host, Game.RunTally tally, Game.RunStateHash stateHash, string? path, bool interrupted,
        System.Text.Json.Nodes.JsonObject? replay = null)
    {
        if (path == null) return true;
        try
        {
            var report = host.Report();
            tally.AddTo(report);
            stateHash.AddTo(report);
            UI.HudReport.Write(report);
            report["interrupted"] = interrupted;
            if (replay != null) report["replay"] = replay;
            AtomicFile.WriteAllText(path, report.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"korvelle: cannot write the report '{path}': {e.Message}");
            return false;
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
    /// <summary>Without --seed, every start plays other levels.</summary>
    public ulong seed = ClockSeed();
    public string? dataDir;
    public string? reportPath;
    public string? screenshotPath;
    public string? replayPath;
    public int replaySpeed = 1;
    public string? recordDir;

    public static ulong ClockSeed() => (ulong)Environment.TickCount64;
}
