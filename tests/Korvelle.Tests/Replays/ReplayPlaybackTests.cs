using System.Diagnostics;
using System.Text.Json;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Testing;
using Korvelle.Replays;
using Korvelle.Shop;
using Korvelle.UI;

namespace Korvelle.Tests.Replays;

/// <summary>
/// A seeded autoplay of two levels in one session, recorded once for the class through the command line, as CI does:
/// the first run, and the run played after the first level was won.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    public readonly TemporaryFolder folder = new("replay");

    public RecordedRun()
    {
        int code = Program.Main(["--headless", "--autoplay", "--seed", "7", "--levels", "2", "--data-dir", folder["data"], "--record", folder["runs"]]);
        if (code != 0) throw new InvalidOperationException($"the recording run exited {code}");
        paths = Directory.GetFiles(folder["runs"], "*.kvreplay").Order().ToArray();
        if (paths.Length != 2) throw new InvalidOperationException($"the recording run saved {paths.Length} runs, not 2");
    }

    /// <summary>The runs in the order they were played.</summary>
    public string[] paths { get; }
    public string path => paths[0];
    public Recording Read() => Recording.Parse(File.ReadAllBytes(path));

    public void Dispose() => folder.Dispose();
}

public sealed class ReplayPlaybackTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    static (int code, string stderr) RunGame(params string[] args)
    {
        var old = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    /// <summary>Plays the file back; the exit code must say what the report says: 0 for a match, 3 for none.</summary>
    JsonElement Replay(string file)
    {
        var report = run.folder[$"report-{Guid.NewGuid():N}.json"];
        var (code, stderr) = RunGame("--headless", "--replay", file, "--report", report);
        var replay = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("replay");
        int expected = replay.GetProperty("matched").GetBoolean() ? Program.ExitOk : Program.ExitReplayUnmatched;
        Assert.True(code == expected, $"exit {code} for {replay}; {stderr}");
        return replay;
    }

    string Write(Recording recording)
    {
        var path = run.folder[$"changed-{Guid.NewGuid():N}.kvreplay"];
        File.WriteAllBytes(path, recording.ToBytes());
        return path;
    }

    /// <summary>
    /// The second run started on a scene that had played and won a level; the playback starts it on a fresh one.
    /// </summary>
    [Theory, InlineData(1), InlineData(2)]
    public void A_recorded_run_plays_back_to_the_same_end_and_the_same_state_at_every_frame(int level)
    {
        var path = run.paths[level - 1];
        var recorded = Recording.Parse(File.ReadAllBytes(path));
        Assert.Equal(level, recorded.currentLevel);
        var replay = Replay(path);
        Assert.True(replay.GetProperty("matched").GetBoolean(), replay.ToString());
        Assert.Equal(recorded.frameCount + 1, recorded.frameStates.Length);
        Assert.Equal(recorded.frameStates.Length, replay.GetProperty("checkpoints").GetInt32());
        Assert.True(recorded.frameCount > 600, "a run of a level lasts more than ten seconds");
        Assert.Equal(recorded.coins, replay.GetProperty("coins").GetProperty("played").GetInt32());
        Assert.True(recorded.won && recorded.coins > 0 && recorded.peakCubes > 0, "the autoplay won its level with coins and cubes");
    }

    /// <summary>
    /// The level a playback sets up draws an outfit and a sky of its own before the run starts; a run watched again
    /// shows the ones it was played in. Every sky is tried, so a playback keeping its own draw fails on one of them.
    /// </summary>
    [Fact]
    public void A_played_back_run_wears_the_recorded_outfit_under_the_recorded_sky()
    {
        var recording = run.Read();
        var (shirt, shorts, glasses) = (new Color(0.11f, 0.22f, 0.33f), new Color(0.44f, 0.55f, 0.66f), new Color(0.77f, 0.88f, 0.99f));
        (recording.shirt, recording.shorts, recording.glasses) = (shirt, shorts, glasses);
        for (int sky = 0, skies = 1; sky < skies; sky++)
        {
            recording.sky = sky;
            using var game = new TemporaryHeadlessHost(Scene.SceneBuilder.Build, dataDir: ReplayPlayback.PrepareFolder(recording));
            _ = new ReplayPlayback(game.host, recording);
            for (int frame = 0; frame < 1200 && !GameManager.instance.gameHasStarted; frame++) game.Frames(1);
            Assert.True(GameManager.instance.gameHasStarted, "the playback started its run");
            var ui = UIManager.instance;
            Assert.Equal((shirt, shorts, glasses), (ui.tshirt_mat.color, ui.shorts_mat.color, ui.glasses_mat.color));
            skies = SkyboxManager.instance.otherSkybox.Length;
            Assert.Equal(sky, SkyboxManager.instance.shown);
        }
    }

    /// <summary>
    /// A playback that drifts, or a recording that says something else happened, is not called a match, and the first
    /// frame that differs is named exactly: the tap's own frame, any frame between, the last.
    /// </summary>
    public static TheoryData<string> Changes => ["tap frame", "frame 241", "last frame", "coins", "cubesLost", "a frame more than it holds"];

    [Theory, MemberData(nameof(Changes))]
    public void A_recording_that_differs_from_what_plays_is_no_match(string change)
    {
        var recording = run.Read();
        int changedFrame = change switch
        {
            "tap frame" => 0,
            "frame 241" => 241,
            "last frame" => recording.frameCount,
            _ => -1,
        };
        if (changedFrame >= 0) recording.frameStates[changedFrame] ^= 1u << 31;
        if (change == "coins") recording.endScore++;
        if (change == "cubesLost") recording.cubesLost++;
        if (change == "a frame more than it holds")
        {
            recording.frameCount++;
            recording.frameStates = [.. recording.frameStates, 0u];
        }
        var replay = Replay(Write(recording));
        Assert.False(replay.GetProperty("matched").GetBoolean(), replay.ToString());
        Assert.Equal(changedFrame, replay.GetProperty("firstMismatchFrame").GetInt32());
        if (change == "a frame more than it holds") Assert.Contains("recorded frames end after frame", replay.GetProperty("failure").GetString());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "truncated", "damaged" },
        { "random", "not a Korvelle replay" },
        { "content", "other content" },
        { "logic", "run logic" },
        { "old format", "it is in replay format 3; this game reads format 4" },
        { "fingerprints", "frame fingerprints for" },
        { "large", "larger than 16 MiB" },
        { "link", "it is a symbolic link" },
        { "fifo", "it is a FIFO" },
        { "folder", "it is a folder" },
        { "missing", "no file" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_file_that_cannot_be_played_is_refused_with_one_line(string kind, string reason)
    {
        var path = run.folder[$"{kind}-{Guid.NewGuid():N}"];
        var bytes = File.ReadAllBytes(run.path);
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "random": File.WriteAllBytes(path, RandomBytes(4096)); break;
            case "content": path = Write(With(r => r.contentIdentity ^= 1)); break;
            case "logic": path = Write(With(r => r.runLogic++)); break;
            case "old format":
                bytes[7] = (byte)'3';
                File.WriteAllBytes(path, bytes);
                break;
            case "fingerprints": path = Write(With(r => r.frameStates = r.frameStates[..^1])); break;
            case "large":
                using (var s = File.Create(path)) s.SetLength(17 << 20);
                break;
            case "link": File.CreateSymbolicLink(path, run.path); break;
            case "fifo": Process.Start("mkfifo", path).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var (code, stderr) = RunGame("--headless", "--replay", path);
        Assert.Equal(Program.ExitBadOptions, code);
        Assert.Contains(reason, stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    Recording With(Action<Recording> change)
    {
        var r = run.Read();
        change(r);
        return r;
    }

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(5).NextBytes(bytes);
        return bytes;
    }
}
