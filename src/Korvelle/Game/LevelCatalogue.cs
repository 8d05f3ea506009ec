using Korvelle.Names;
using System.Text.Json;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;

namespace Korvelle.Game;

/// <summary>Loads the level catalogue, falling back to one round of the built-in levels when it is missing or broken.</summary>
public static class LevelCatalogue
{

    /// <summary>
    /// The parsed catalogue, or false with a logged reason and <paramref name="rounds"/> set to the fallback.
    /// </summary>
    public static bool TryLoad(Resources resources, Log log, out Rounds rounds)
    {
        var text = resources.LoadText(ResourcePaths.LevelCatalogue);
        if (text == null) return Unusable(log, "it is missing", out rounds);
        Rounds parsed;
        try
        {
            parsed = Json.Deserialize<Rounds>(text);
        }
        catch (JsonException e)
        {
            return Unusable(log, $"it does not parse ({e.Message})", out rounds);
        }
        if (parsed.rounds == null || parsed.rounds.Length == 0 || Array.IndexOf(parsed.rounds, null) >= 0)
            return Unusable(log, "it holds no usable rounds", out rounds);
        rounds = parsed;
        return true;
    }

    // Keeps a damaged install playable: the twenty built-in levels as one round.
    static bool Unusable(Log log, string reason, out Rounds fallback)
    {
        log.Error($"level catalogue '{ResourcePaths.LevelCatalogue}' cannot be used: {reason}; playing the built-in levels, the stored round progress stays as it is");
        fallback = new Rounds
        {
            rounds = [new Round { levels = BuiltInLevels.list.Length, level_prefabs = BuiltInLevels.list.ToArray() }],
        };
        return false;
    }
}
