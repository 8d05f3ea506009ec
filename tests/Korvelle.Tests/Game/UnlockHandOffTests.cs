using Korvelle.Game;
using Korvelle.Names;

namespace Korvelle.Tests.Game;

/// <summary>
/// A finished round's unlock (and the last round's one-time award) is queued and runs two frames after the counters
/// are stored. Whatever ends the game in between, the next start completes the unlock, once.
/// </summary>
public class UnlockHandOffTests
{
    public enum Interruption
    {
        /// <summary>The scene reloads at the end of the frame that stores the counters, before the queue drains.</summary>
        ReloadBeforeTheDrain,
        /// <summary>The scene reloads after the drain has started the shop's unlock routine, before it resumes.</summary>
        ReloadAfterTheDrain,
        /// <summary>The process dies with the counters on disk; the queue dies with it.</summary>
        Kill,
    }

    /// <summary>The round just finished, what it unlocks, and which level the game shows afterwards.</summary>
    public sealed record RoundEnd(string name, int[] rounds, int round, int level, int unlocked, int nextRound, int nextLevel, string nextLevelString)
    {
        public override string ToString() => name;
    }

    static readonly int[] FiveRounds = [2, 3, 3, 3, 3];

    public static TheoryData<RoundEnd, Interruption> Cases()
    {
        var ends = new[]
        {
            new RoundEnd("round 0 rolls over", FiveRounds, 0, 1, 1, 1, 0, GameFixture.Catalogue(FiveRounds).rounds[1].level_prefabs[0]),
            new RoundEnd("the last round is used up", [2], 0, 1, 1, 0, 2, BuiltInLevels.list[2]),   // levelIndex 1 advanced to 2
        };
        var data = new TheoryData<RoundEnd, Interruption>();
        foreach (var end in ends)
            foreach (var interruption in Enum.GetValues<Interruption>())
                data.Add(end, interruption);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unlock_cut_off_between_the_stored_counters_and_the_queued_unlock_is_completed_once_at_the_next_start(RoundEnd end, Interruption interruption)
    {
        var catalogue = GameFixture.Catalogue(end.rounds);
        var f = new GameFixture(catalogue).Stored(end.round, end.level, currentLevel: 2, levelIndex: 1);
        try
        {
            f.StartUp();
            f.game.LoadNextLevel();
            f.test.Frames(29);                              // the frame before the one that stores the counters
            if (interruption == Interruption.ReloadBeforeTheDrain) f.game.ResetGame();
            f.test.Frames(1);
            Assert.Equal(end.nextRound, f.prefs.GetInt(PrefKeys.RoundNo, -1));
            Assert.Equal(end.nextLevel, f.prefs.GetInt(PrefKeys.LevelNo, -1));
            Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));   // the default cube the shop selected at start-up

            if (interruption == Interruption.ReloadAfterTheDrain)
            {
                f.game.ResetGame();
                f.test.Frames(1);
            }
            if (interruption == Interruption.Kill) f = f.StartAgainAfterKill();
            f.test.Seconds(1);

            Assert.Equal(end.unlocked, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
            Assert.Equal(catalogue.rounds[end.unlocked - 1].name, f.prefs.GetString(PrefKeys.CubePrefab));
            Assert.Equal(catalogue.rounds[end.unlocked - 1].name, f.game.cubePrefab);
            Assert.False(f.prefs.HasKey(PrefKeys.PendingUnlock));
            Assert.Equal(1, f.LogCount("unlocked and selected"));
            Assert.False(f.Logged("no cube"));
            Assert.Equal(end.nextRound, f.prefs.GetInt(PrefKeys.RoundNo, -1));
            Assert.Equal(end.nextLevel, f.prefs.GetInt(PrefKeys.LevelNo, -1));
            Assert.Equal(3, f.prefs.GetInt(PrefKeys.CurrentLevel, -1));
            Assert.Equal(0, f.game.is_nextRound);
            Assert.Equal(0, f.game.is_nextLevel);
            Assert.Equal(end.nextLevelString.Split(',').Select(int.Parse).Take(3), f.PieceNumbers());
        }
        finally
        {
            f.Dispose();
        }
    }

    [Fact]
    public void An_unlock_completed_before_the_game_ends_is_not_repeated_at_the_next_start()
    {
        var catalogue = GameFixture.Catalogue(FiveRounds);
        using var first = new GameFixture(catalogue).Stored(round: 0, level: 1, currentLevel: 2, levelIndex: 1);
        first.StartUp();
        first.CompleteLevel();
        Assert.Equal(1, first.prefs.GetInt(PrefKeys.CubeIndex, -1));
        first.prefs.SetInt(PrefKeys.CubeIndex, 0);                // the player picked the first cube again in the shop since
        first.test.Frames(1);

        using var f = first.StartAgainAfterKill();
        f.test.Seconds(1);

        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.False(f.Logged("unlocked and selected"));
        Assert.Equal(catalogue.rounds[1].level_prefabs[0].Split(',').Select(int.Parse).Take(3), f.PieceNumbers());
    }
}
