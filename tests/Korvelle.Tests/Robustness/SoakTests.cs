using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Platform.Testing;
using Korvelle.Scene;
using Xunit.Abstractions;

namespace Korvelle.Tests.Robustness;

/// <summary>
/// Many levels of autoplay in one process: nothing may pile up. The suite plays a short form; tests/soak/soak.sh sets
/// KORVELLE_SOAK_LEVELS for the long one and prints the curve.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>Levels before the curve counts: the first rounds load pictures, skins and templates for good.</summary>
    const int SettledFrom = 20;
    const int ShortForm = 44;

    static int Levels => int.TryParse(Environment.GetEnvironmentVariable("KORVELLE_SOAK_LEVELS"), out var n) && n > SettledFrom + 4 ? n : ShortForm;

    [Fact]
    public void Live_objects_and_managed_memory_stay_flat_over_many_levels()
    {
        int levels = Levels;
        // Log lines kept in memory would grow with every level: this host keeps none, as the game's own does not.
        using var test = new TemporaryHeadlessHost(SceneBuilder.Build, seed: 11, keepLogLines: false);
        var tally = new RunTally(test.host);
        test.host.inputScript = new AutoPlayer(test.host);
        var objects = new List<int>();
        var heap = new List<long>();

        while (tally.runsEnded < levels)
        {
            int ended = tally.runsEnded;
            Assert.True(test.host.RunUntil(() => tally.runsEnded > ended, 60 * 200), $"run {ended + 1} never ended");
            // Sampled on the screen that ends a run, the same moment of every level.
            objects.Add(test.scene.objectCount);
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            output.WriteLine($"level {objects.Count}: {objects[^1]} objects, {heap[^1] / 1024} KiB managed");
        }

        // Levels differ in their pieces, so the counts wander; growth shows as a later stretch above every earlier one.
        int half = SettledFrom + (levels - SettledFrom) / 2;
        var early = Enumerable.Range(SettledFrom, half - SettledFrom);
        var late = Enumerable.Range(half, levels - half);
        int earlyObjects = early.Max(i => objects[i]), lateObjects = late.Max(i => objects[i]);
        long earlyHeap = early.Max(i => heap[i]), lateHeap = late.Max(i => heap[i]);
        output.WriteLine($"from level {SettledFrom + 1}: objects at most {earlyObjects} then {lateObjects}; managed at most {earlyHeap / 1024} then {lateHeap / 1024} KiB");
        Assert.True(tally.levelsWon > 0, "autoplay won nothing, so no level ran to its end");
        Assert.True(lateObjects <= earlyObjects + 10, $"live objects grow: at most {earlyObjects}, later {lateObjects}");
        Assert.True(lateHeap <= earlyHeap + earlyHeap / 20, $"managed memory grows: at most {earlyHeap} B, later {lateHeap} B");
    }
}
