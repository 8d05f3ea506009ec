using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Testing;
using Korvelle.Replays;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Replays;

/// <summary>The best run of level 1 (the recorded autoplay) kept in a fresh data folder, raced by the autoplay again.</summary>
public sealed class GhostTowerTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    /// <summary>Plays level 1 to its end with the switch as given; what the ghost showed at each frame, and the run's hash.</summary>
    (List<(int frame, GhostSample? at)> shown, ulong hash, bool collider) Race(bool switchOn)
    {
        var folder = TemporaryFolder.Make("ghost");
        var best = Path.Combine(folder, FileNames.Replays, FileNames.BestReplays, "level-1" + FileNames.ReplayExtension);
        Directory.CreateDirectory(Path.GetDirectoryName(best)!);
        File.Copy(run.path, best);
        using var f = new GameFixture(seed: 7, dataDir: folder);
        if (switchOn) f.prefs.SetInt(PrefKeys.Ghost, 1);
        var tally = new RunTally(f.test.host);
        var hash = new RunStateHash(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);
        var shown = new List<(int, GhostSample?)>();
        f.test.host.FrameEnded += () => shown.Add((GhostTower.instance.runFrame, GhostTower.instance.shown));
        Assert.True(f.test.host.RunUntil(() => tally.runsEnded >= 1, 60 * 60), "the run never ended");
        bool collider = GhostTower.instance.root.GetComponentInChildren<BoxCollider>(includeInactive: true) != null;
        return (shown, hash.value, collider);
    }

    [Fact]
    public void Switched_on_the_ghost_follows_the_best_run_and_changes_nothing_of_the_play()
    {
        var recorded = run.Read();
        var (on, hashOn, collider) = Race(switchOn: true);
        var (off, hashOff, _) = Race(switchOn: false);

        Assert.All(off, s => Assert.Null(s.at));
        Assert.Equal(hashOff, hashOn);
        Assert.False(collider);
        // The autoplay plays the same run again, so the ghost stands where the tower stood, cube for cube.
        var samples = on.Where(s => s.at != null).ToList();
        Assert.True(samples.Count > recorded.frameCount / 2, $"the ghost showed {samples.Count} of {recorded.frameCount} frames");
        var compared = samples.Where(s => s.frame % Recording.GhostEvery == 0).ToList();
        foreach (var (frame, at) in compared.Where((_, i) => i % 25 == 0))
        {
            var expected = recorded.ghost[frame / Recording.GhostEvery];
            Assert.Equal((expected.cubes, expected.position), (at!.Value.cubes, at.Value.position));
        }
    }
}
