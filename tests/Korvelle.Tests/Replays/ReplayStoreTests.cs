/*
 * Checks how ReplayStore keeps runs: the newest ones under rising numbers, and a best one for each
 * level, which Save updates and Best reads back. xUnit creates the class anew for each test, so a
 * test starts with an empty store and its own log in a temporary folder.
 */
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Replays;

namespace Korvelle.Tests.Replays;

public sealed class ReplayStoreTests : IDisposable
{
    readonly TemporaryFolder _folder = new("replays");
    readonly Log _log;
    readonly ReplayStore _store;

    public ReplayStoreTests()
    {
        _log = new Log(_folder["log.txt"], null, keepLines: true);
        _store = new ReplayStore(_folder["replays"], _log);
    }

    public void Dispose()
    {
        // The log goes first, so that its file is closed before the folder holding it is deleted.
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Coins are the gain over a start score of 100, so 12 coins give an end score of 112. The
    /// arrays follow frameCount: two bytes of input a frame, and one state more than there are
    /// frames.
    /// </summary>
    static Recording Run(int level, int coins, int frames, bool won = true) =>
        new() { currentLevel = level, startScore = 100, endScore = 100 + coins, frameCount = frames, frames = new byte[2 * frames], frameStates = new uint[frames + 1], won = won };

    [Fact]
    public void The_newest_twenty_runs_are_kept()
    {
        // Three runs over the limit push out numbers 1 to 3, so the oldest left is 4. The
        // zero-padded names make sorting by name the order of saving.
        for (int i = 0; i < ReplayStore.KeptRuns + 3; i++) _store.Save(Run(1, i, 100, won: false));
        var names = Directory.GetFiles(_store.folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(ReplayStore.KeptRuns, names.Length);
        Assert.Equal("run-000004.kvreplay", names[0]);
        Assert.Equal(_store.lastSaved, Path.Combine(_store.folder, names[^1]!));
    }

    /// <summary>Each row: the runs of one level in order, and the coins and frames of the best one kept.</summary>
    public static TheoryData<(int coins, int frames, bool won)[], int, int> Bests => new()
    {
        { [(10, 500, true), (12, 900, true)], 12, 900 },
        { [(12, 900, true), (10, 500, true)], 12, 900 },
        { [(12, 900, true), (12, 800, true), (12, 850, true)], 12, 800 },
        { [(5, 900, true), (30, 400, false)], 5, 900 },
    };

    /// <summary>
    /// With 12 coins each and 900, 800 and 850 frames, the run of 800 stays best. A lost run does
    /// not count: 30 coins without a win leave the won run with 5 in place.
    /// </summary>
    [Theory, MemberData(nameof(Bests))]
    public void The_best_run_of_a_level_has_the_most_coins_and_ties_go_to_the_shorter(
        (int coins, int frames, bool won)[] runs, int coins, int frames)
    {
        foreach (var r in runs) _store.Save(Run(4, r.coins, r.frames, r.won));
        // A run of another level with more coins and fewer frames would win on both counts if
        // levels were mixed up.
        _store.Save(Run(5, 99, 10));
        var best = _store.Best(4)!;
        Assert.Equal((coins, frames), (best.coins, best.frameCount));
    }

    [Fact]
    public void A_damaged_best_run_is_logged_and_replaced()
    {
        // Nothing has been saved yet, so the test makes the folder itself before planting the bad
        // file.
        Directory.CreateDirectory(_store.bestFolder);
        File.WriteAllText(_store.BestPath(2), "not a replay");
        Assert.Null(_store.Best(2));
        Assert.Contains(_log.lines, l => l.Contains("best run of level 2"));
        // An unreadable best must not block a new one: even a run with a single coin takes its
        // place.
        _store.Save(Run(2, 1, 10));
        Assert.Equal(1, _store.Best(2)!.coins);
    }
}
