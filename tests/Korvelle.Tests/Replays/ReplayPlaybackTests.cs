using System.Diagnostics;
using System.Text.Json;
using Korvelle.Platform.Testing;
using Korvelle.Replays;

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

    JsonElement Replay(string file)
    {
        var report = run.folder[$"report-{Guid.NewGuid():N}.json"];
        var (code, stderr) = RunGame("--headless", "--replay", file, "--report", report);
        Assert.True(code == 0, stderr);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("replay");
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
    public void A_recorded_run_plays_back_to_the_same_end_in_every_checkpoint(int level)
    {
        var path = run.paths[level - 1];
        var recorded = Recording.Parse(File.ReadAllBytes(path));
        Assert.Equal(level, recorded.currentLevel);
        var replay = Replay(path);
        Assert.True(replay.GetProperty("matched").GetBoolean(), replay.ToString());
        Assert.Equal(recorded.checkpoints.Length, replay.GetProperty("checkpoints").GetInt32());
        Assert.True(recorded.checkpoints.Length > 10, "a run of a level lasts more than ten seconds");
        Assert.Equal(recorded.coins, replay.GetProperty("coins").GetProperty("played").GetInt32());
        Assert.True(recorded.won && recorded.coins > 0 && recorded.peakCubes > 0, "the autoplay won its level with coins and cubes");
    }

    /// <summary>A playback that drifts, or a recording that says something else happened, is not called a match.</summary>
    public static TheoryData<string> Changes => ["checkpoint", "coins", "cubesLost"];

    [Theory, MemberData(nameof(Changes))]
    public void A_recording_that_differs_from_what_plays_is_no_match(string change)
    {
        var recording = run.Read();
        switch (change)
        {
            case "checkpoint": recording.checkpoints[3] ^= 1; break;
            case "coins": recording.endScore++; break;
            case "cubesLost": recording.cubesLost++; break;
        }
        var replay = Replay(Write(recording));
        Assert.False(replay.GetProperty("matched").GetBoolean(), replay.ToString());
        Assert.Equal(change == "checkpoint" ? 4 * Recording.CheckpointFrames : -1, replay.GetProperty("firstMismatchFrame").GetInt32());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "truncated", "damaged" },
        { "random", "not a Korvelle replay" },
        { "content", "other content" },
        { "logic", "run logic" },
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
