using System.Text.Json;
using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Platform.Testing;
using Korvelle.Replays;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Replays;

public class IrregularFramesReplayTests
{
    /// <summary>
    /// Frame times as a loaded machine's window gives them: jittered around 60 a second, some of 20–50 ms, and now
    /// and then a stall longer than the clock's cap. None of them is a whole number of physics steps.
    /// </summary>
    static Func<float> LoadedWindowFrames(int seed)
    {
        var random = new Random(seed);
        return () => random.NextDouble() switch
        {
            < 0.05 => (float)(0.1 + 0.15 * random.NextDouble()),
            < 0.15 => (float)(0.02 + 0.03 * random.NextDouble()),
            _ => (float)(1.0 / 60 * (0.75 + 0.5 * random.NextDouble())),
        };
    }

    /// <summary>
    /// The first run of a session and the run after a won level, both recorded on irregular frames, play back headless
    /// with the same state after every frame, the tap's own frame included.
    /// </summary>
    [Fact]
    public void Runs_recorded_on_irregular_frames_with_long_stalls_play_back_the_same_at_every_frame()
    {
        using var folder = new TemporaryFolder("irregular");
        var saved = new List<string>();
        // The recording's game is gone before the playbacks start, as when a recording is played in another process.
        using (var f = new GameFixture(seed: 7))
        {
            var host = f.test.host;
            using var recorder = new RunRecorder(host);
            recorder.finished += run =>
            {
                var path = folder[$"run-{saved.Count + 1}.kvreplay"];
                File.WriteAllBytes(path, run.ToBytes());
                saved.Add(path);
            };
            var tally = new RunTally(host);
            host.inputScript = new AutoPlayer(host);
            var next = LoadedWindowFrames(seed: 11);
            for (int frame = 0; tally.runsEnded < 2 && frame < 3 * 60 * 60; frame++) host.RunOneFrame(next());
        }
        Assert.Equal(2, saved.Count);

        foreach (var path in saved)
        {
            var recorded = Recording.Parse(File.ReadAllBytes(path));
            Assert.True(recorded.won, "the built-in player wins both levels");
            var report = path + ".json";
            int code = Program.Main(["--headless", "--replay", path, "--report", report]);
            var replay = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("replay");
            Assert.True(code == Program.ExitOk && replay.GetProperty("matched").GetBoolean(), $"exit {code}: {replay}");
            Assert.Equal(recorded.frameCount + 1, replay.GetProperty("checkpoints").GetInt32());
        }
    }
}
