namespace Korvelle.Game;

/// <summary>Which source the level set-up takes its level string from.</summary>
public enum LevelCase
{
    /// <summary>The last round is used up: the built-in list at levelIndex (with the one-time award).</summary>
    CatalogueUsedUp,
    /// <summary>A round other than the last has ended: roll over to the next round's first level.</summary>
    RoundRollover,
    /// <summary>Level L of the current round.</summary>
    InsideRound,
    /// <summary>The catalogue is unusable: the built-in list at levelIndex, with no award.</summary>
    WithoutCatalogue,
}

public static class LevelSelection
{
    /// <param name="round">R, the current round index</param>
    /// <param name="level">L, the level index within the round</param>
    /// <param name="levelsInRound">N, the current round's levels</param>
    /// <param name="roundCount">C, the number of rounds</param>
    public static LevelCase Choose(int round, int level, int levelsInRound, int roundCount)
    {
        if (level >= levelsInRound && round + 1 == roundCount) return LevelCase.CatalogueUsedUp;
        // Stored counters past the end of a round (a catalogue whose round shrank) count as that round finished,
        // rather than leaving an empty track at every start.
        if (level >= levelsInRound) return LevelCase.RoundRollover;
        return LevelCase.InsideRound;
    }
}
