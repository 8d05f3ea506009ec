/*
 * Checks how stored progress picks the next level: from a round of the catalogue, or from the
 * built-in list once the catalogue is used up or cannot be read. Two small theories call the
 * choosing and parsing functions directly; the other tests start a GameFixture, mostly with stored
 * counters, complete levels where needed, and read the result back from the game, the placed
 * pieces and the prefs. Counters are stored before StartUp, which has to repair the bad ones. A
 * set-up places just the first three pieces of a level, so PieceNumbers is compared with Take(3).
 */
using Korvelle.Names;
using Korvelle.Game;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Game;

public class LevelSelectionTests
{
    /// <summary>
    /// Rounds count from 0, so the last one is roundCount - 1. A level below levelsInRound stays in
    /// its round; at or past it the round decides: (2, 3, 3, 5) has rounds left and rolls over,
    /// while (4, 5, 5, 5) is in the last round and has used up the catalogue. The last row is one
    /// round of one level, where round 0 is already the last.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 5, LevelCase.InsideRound)]
    [InlineData(2, 2, 3, 5, LevelCase.InsideRound)]
    [InlineData(2, 3, 3, 5, LevelCase.RoundRollover)]
    [InlineData(2, 9, 3, 5, LevelCase.RoundRollover)]   // counters past a shrunken round still move on
    [InlineData(4, 4, 5, 5, LevelCase.InsideRound)]
    [InlineData(4, 5, 5, 5, LevelCase.CatalogueUsedUp)]
    [InlineData(4, 40, 5, 5, LevelCase.CatalogueUsedUp)]
    [InlineData(0, 1, 1, 1, LevelCase.CatalogueUsedUp)]
    public void Chooses_the_source_of_the_level_string(int round, int level, int levelsInRound, int roundCount, LevelCase expected)
        => Assert.Equal(expected, LevelSelection.Choose(round, level, levelsInRound, roundCount));

    /// <summary>
    /// A bad entry is logged and dropped while the entries around it are kept in order, so "5,x,0"
    /// gives two numbers and no failure. Spaces and a leading sign are accepted. An empty entry
    /// counts as bad, and so does one that overflows: 99999999999 is above int.MaxValue,
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("19,7,4,19,0", new[] { 19, 7, 4, 19, 0 }, false)]
    [InlineData(" 3, +4 ,-1", new[] { 3, 4, -1 }, false)]
    [InlineData("5,x,0", new[] { 5, 0 }, true)]
    [InlineData("5,,0", new[] { 5, 0 }, true)]
    [InlineData("99999999999,2", new[] { 2 }, true)]
    public void Parses_level_strings(string text, int[] expected, bool logsABadEntry)
    {
        var log = Log.Memory();
        Assert.Equal(expected, LevelString.Parse(text, log));
        Assert.Equal(logsABadEntry, log.errorCount > 0);
    }

    /// <summary>
    /// Tells which list a Completion's entry indexes: the level_prefabs of the round the game moves
    /// to, or BuiltInLevels.list.
    /// </summary>
    public enum Source { Round, BuiltIn }

    /// <summary>One completed level: the stored state before it, and where the game must stand afterwards.</summary>
    public sealed record Completion(
        string name, int[] rounds, int round, int level, int levelIndex, int shopLevelComplete,
        int nextRound, int nextLevel, Source source, int entry, int? unlocked, int nextLevelIndex)
    {
        /// <summary>
        /// Lets the test runner show the name of the case in place of the record's long generated
        /// text.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// The level and levelIndex go up together: level 2 in a round of 3 becomes level 0 of the next
    /// round, while levelIndex goes from 2 to 3, or from 19 to 0. The rows that enter rounds 1 and
    /// 4 unlock the cube of that number; the one that enters round 5 unlocks none. Cube 5 comes
    /// from using up the last of five rounds, and a stored shopLevelComplete of 1 keeps it from
    /// being awarded again.
    /// </summary>
    public static TheoryData<Completion> Completions => new()
    {
        new("inside a round", [3, 4, 4, 5, 5], 0, 0, 0, 0, 0, 1, Source.Round, 1, null, 1),
        new("round 0 rolls over and unlocks cube 1", [3, 4, 4, 5, 5], 0, 2, 2, 0, 1, 0, Source.Round, 0, 1, 3),
        new("round 3 rolls over and unlocks cube 4", [3, 4, 4, 5, 5], 3, 4, 15, 0, 4, 0, Source.Round, 0, 4, 16),
        new("round 4 rolls over into round 5 without an unlock", [2, 2, 2, 2, 2, 2, 2], 4, 1, 9, 0, 5, 0, Source.Round, 0, null, 10),
        new("last round inside", [3, 4, 4, 5, 5], 4, 3, 18, 0, 4, 4, Source.Round, 4, null, 19),
        new("last round used up: the award, once", [3, 4, 4, 5, 5], 4, 4, 7, 0, 4, 5, Source.BuiltIn, 8, 5, 8),
        new("after the award: built-in levels, no unlock", [3, 4, 4, 5, 5], 4, 6, 3, 1, 4, 7, Source.BuiltIn, 4, null, 4),
        new("levelIndex wraps from 19 to 0", [3, 4, 4, 5, 5], 4, 6, 19, 1, 4, 7, Source.BuiltIn, 0, null, 0),
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Completing_a_level_moves_the_counters_and_places_the_next_level(Completion c)
    {
        var catalogue = GameFixture.Catalogue(c.rounds);
        using var f = new GameFixture(catalogue).Stored(c.round, c.level, currentLevel: 5, c.levelIndex, c.shopLevelComplete);
        f.StartUp();
        f.CompleteLevel();

        // In the rows the entry equals nextLevel for a round and nextLevelIndex for the built-in
        // list: the award row goes from levelIndex 7 to 8 and plays built-in entry 8.
        string expected = c.source == Source.Round ? catalogue.rounds[c.nextRound].level_prefabs[c.entry] : BuiltInLevels.list[c.entry];
        var pieces = expected.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(pieces, f.game.currentLevelPaths);
        Assert.Equal(pieces.Take(3), f.PieceNumbers());
        // No row expects the default of -1, so a key that was not written fails the check instead
        // of passing as 0.
        Assert.Equal(c.nextRound, f.prefs.GetInt(PrefKeys.RoundNo, -1));
        Assert.Equal(c.nextLevel, f.prefs.GetInt(PrefKeys.LevelNo, -1));
        Assert.Equal(6, f.prefs.GetInt(PrefKeys.CurrentLevel, -1));
        Assert.Equal(c.nextLevelIndex, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        // The flag is 1 if it was stored so, or if this completion unlocked the last cube, whose
        // number equals the count of rounds: 5 of 5 sets it, 4 of 5 does not. A null unlocked
        // equals no length and leaves the flag as stored.
        Assert.Equal(c.shopLevelComplete == 1 || c.unlocked == c.rounds.Length ? 1 : 0, f.prefs.GetInt(PrefKeys.ShopLevelComplete, -1));
        if (c.unlocked is { } k)
        {
            Assert.Equal(k, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
            // Cube 0 is the default cube, so cube k carries the name of round k - 1, the round
            // just finished.
            Assert.Equal(catalogue.rounds[k - 1].name, f.prefs.GetString(PrefKeys.CubePrefab));
            Assert.Equal(catalogue.rounds[k - 1].name, f.game.cubePrefab);
        }
        else
        {
            Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));   // the default cube the shop selected at start-up
            Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        }
        // A rollover has to empty the slider; inside a round its value is not checked here.
        if (c.nextRound != c.round) Assert.Equal(0, f.prefs.GetInt(PrefKeys.Slider, -1));
        // Both flags are 1 while a round change waits for its unlock, so 0 shows that the
        // transition has run to its end.
        Assert.Equal(0, f.game.is_nextLevel);
        Assert.Equal(0, f.game.is_nextRound);
    }

    /// <summary>
    /// Plays the whole catalogue with nothing stored. levelIndex goes up with each level even while
    /// the catalogue supplies them, so 5 rounds of 3 enter the built-in list at 15, and 5 rounds of
    /// 4 reach 20 and wrap to 0. currentLevel starts from 1 and does not wrap, hence 16 and 21.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]   // 20 levels: 20 modulo 20
    [InlineData(3, 15)]  // 15 levels
    public void The_first_built_in_level_after_the_catalogue_is_at_the_levels_played_modulo_20(int levelsPerRound, int firstBuiltIn)
    {
        using var f = new GameFixture(GameFixture.Catalogue(Enumerable.Repeat(levelsPerRound, 5).ToArray()));
        f.StartUp();
        for (int played = 0; played < 5 * levelsPerRound; played++) f.CompleteLevel();

        Assert.Equal(BuiltInLevels.list[firstBuiltIn].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.Equal(firstBuiltIn, f.game.levelIndex);
        Assert.Equal(5 * levelsPerRound + 1, f.game.currentLevel);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.ShopLevelComplete));
        Assert.Equal(5, f.prefs.GetInt(PrefKeys.CubeIndex));
    }

    /// <summary>
    /// With nothing stored, the start has to write its own counters: levelIndex must read back as
    /// 0, not as the -1 given for a missing key.
    /// </summary>
    [Fact]
    public void A_fresh_install_plays_the_first_level_of_round_0()
    {
        var catalogue = GameFixture.Catalogue(3, 4, 4, 5, 5);
        using var f = new GameFixture(catalogue);
        f.StartUp();

        Assert.Equal(catalogue.rounds[0].level_prefabs[0].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.Equal("#1", f.ui.nextLevelText.text);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        Assert.True(f.ui.nextLevelCubeContainer.activeSelf);
        Assert.Equal(catalogue.rounds[0].cubeImagePath, f.ui.nextLevelCubeImage.picture?.path);
    }

    /// <summary>
    /// Rounds run from 0 to 4, so 9 becomes 4 in the game and in the prefs. Level 1 is kept,
    /// because round 4 has such a level.
    /// </summary>
    [Fact]
    public void A_stored_round_past_the_catalogue_clamps_to_the_last_round()
    {
        var catalogue = GameFixture.Catalogue(3, 4, 4, 5, 5);
        using var f = new GameFixture(catalogue).Stored(round: 9, level: 1);
        f.StartUp();

        Assert.Equal(4, f.game.roundNo);
        Assert.Equal(4, f.prefs.GetInt(PrefKeys.RoundNo));
        Assert.Equal(catalogue.rounds[4].level_prefabs[1].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.True(f.Logged("stored round 9"));
    }

    /// <summary>
    /// Round 1 has 4 levels, so level 7 lies past its end and counts as a finished round: the game
    /// goes to round 2, level 0, and unlocks cube 2 as a played rollover would.
    /// </summary>
    [Fact]
    public void A_stored_level_past_a_round_that_is_not_the_last_moves_on_to_the_next_round()
    {
        var catalogue = GameFixture.Catalogue(3, 4, 4, 5, 5);
        using var f = new GameFixture(catalogue).Stored(round: 1, level: 7);
        f.StartUp();
        f.test.Seconds(0.5); // the rollover's unlock re-initialises and places again

        Assert.Equal(2, f.prefs.GetInt(PrefKeys.RoundNo));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.LevelNo));
        Assert.Equal(2, f.prefs.GetInt(PrefKeys.CubeIndex));
        Assert.Equal(catalogue.rounds[2].level_prefabs[0].Split(',').Select(int.Parse).Take(3), f.PieceNumbers());
        Assert.True(f.Logged("stored level 7"));
    }

    /// <summary>
    /// Valid indexes are 0 to 19, so 20 is the first one past the end. The catalogue is one round
    /// of 3 levels and level 3 is stored, which makes it used up; with a level left in the round,
    /// levelIndex would not pick the level played.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(-3)]
    public void A_stored_levelIndex_outside_the_built_in_list_starts_again_from_0(int stored)
    {
        using var f = new GameFixture(GameFixture.Catalogue(3)).Stored(level: 3, levelIndex: stored, shopLevelComplete: 1);
        f.StartUp();

        Assert.Equal(BuiltInLevels.list[0].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        Assert.True(f.Logged($"stored levelIndex {stored}"));
    }

    /// <summary>
    /// A negative level is below any round's length, so comparing it with the length alone would
    /// take it for a level inside the round. In the third row int.MaxValue is past the last round,
    /// and one more completion would make it negative. In each row the round is kept and just the
    /// level goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0)]
    [InlineData(1, int.MinValue, 0)]
    [InlineData(4, int.MaxValue, 1)]   // the last round counts on; the next completion would wrap
    public void A_stored_negative_level_or_one_about_to_wrap_plays_level_0_of_the_round(int round, int stored, int completions)
    {
        var catalogue = GameFixture.Catalogue(3, 4, 4, 5, 5);
        using var f = new GameFixture(catalogue).Stored(round, stored, levelIndex: 3, shopLevelComplete: 1);
        f.StartUp();
        for (int i = 0; i < completions; i++) f.CompleteLevel();

        Assert.Equal(catalogue.rounds[round].level_prefabs[0].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.Equal(catalogue.rounds[round].level_prefabs[0].Split(',').Select(int.Parse).Take(3), f.PieceNumbers());
        Assert.Equal(0, f.game.levelNo);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.LevelNo, -1));
        Assert.Equal(round, f.prefs.GetInt(PrefKeys.RoundNo, -1));
        // The expected text wraps in the same way: int.MaxValue + 1 gives -2147483648, and that is
        // the value the log has to name.
        Assert.True(f.Logged("stored level " + (completions == 0 ? stored : unchecked(stored + 1))));
    }

    /// <summary>
    /// No counters are stored here, so built-in play begins at entry 0.
    /// </summary>
    [Fact]
    public void A_missing_catalogue_is_logged_and_the_built_in_levels_are_played()
    {
        using var f = new GameFixture(GameFixture.Catalogue(3));
        File.Delete(Path.Combine(f.test.host.resources.contentRoot, ResourcePaths.LevelCatalogue + ".json"));
        f.StartUp();

        Assert.Equal(BuiltInLevels.list[0].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.True(f.Logged("cannot be used"));
    }

    /// <summary>
    /// The cases are no file, JSON cut off in the middle, and valid JSON without a round. Level 19
    /// is past the five levels of round 3, so with a usable catalogue it would roll over, empty the
    /// slider and unlock a cube. Without one, round, level, slider and award must stay untouched,
    /// while currentLevel goes from 40 to 42 and levelIndex from 5 to 7.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"rounds\": [ { \"levels\": 3, ")]
    [InlineData("{ \"rounds\": [] }")]
    public void Without_a_usable_catalogue_the_built_in_levels_play_and_the_stored_round_progress_and_award_stay(string? catalogueText)
    {
        using var f = new GameFixture(GameFixture.Catalogue(3, 4, 4, 5, 5)).Stored(round: 3, level: 19, currentLevel: 40, levelIndex: 5);
        f.prefs.SetInt(PrefKeys.Slider, 66);
        var file = Path.Combine(f.test.host.resources.contentRoot, "gameConfig.json");
        if (catalogueText == null) File.Delete(file);
        else File.WriteAllText(file, catalogueText);
        f.StartUp();
        Assert.Equal(BuiltInLevels.list[5].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        // Completions are needed as well as the start, since each is a point where the round
        // counters could be moved or the award given.
        f.CompleteLevel();
        f.CompleteLevel();

        Assert.Equal(BuiltInLevels.list[7].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.Equal(BuiltInLevels.list[7].Split(',').Select(int.Parse).Take(3), f.PieceNumbers());
        Assert.Equal(7, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        Assert.Equal(42, f.prefs.GetInt(PrefKeys.CurrentLevel, -1));
        Assert.Equal(3, f.prefs.GetInt(PrefKeys.RoundNo, -1));
        Assert.Equal(19, f.prefs.GetInt(PrefKeys.LevelNo, -1));
        Assert.Equal(66, f.prefs.GetInt(PrefKeys.Slider, -1));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.ShopLevelComplete, -1));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));   // the default cube the shop selected at start-up
        Assert.False(f.prefs.HasKey(PrefKeys.PendingUnlock));
        Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        Assert.Equal(0, f.game.is_nextLevel);
        Assert.True(f.Logged("cannot be used"));
    }
}
