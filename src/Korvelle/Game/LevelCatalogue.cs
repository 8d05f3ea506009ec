using System.Text.Json;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;

namespace Korvelle.Game;

/// <summary>Loads the level catalogue, falling back to one round of the built-in levels when it is missing or broken.</summary>
public static class LevelCatalogue
{
    public const string ResourceName = "gameConfig";

    public static Rounds Load(Resources resources, Log log)
    {
        var text = resources.LoadText(ResourceName);
        if (text == null) return Fallback(log, "it is missing");
        Rounds parsed;
        try
        {
            parsed = Json.Deserialize<Rounds>(text);
        }
        catch (JsonException e)
        {
            return Fallback(log, $"it does not parse ({e.Message})");
        }
        if (parsed.rounds == null || parsed.rounds.Length == 0 || Array.IndexOf(parsed.rounds, null) >= 0)
            return Fallback(log, "it holds no usable rounds");
        return parsed;
    }

    // Keeps the game playable on a damaged install: the twenty built-in levels as one round that awards shop entry 1.
    static Rounds Fallback(Log log, string reason)
    {
        log.Error($"level catalogue '{ResourceName}' cannot be used: {reason}; playing the built-in levels");
        return new Rounds
        {
            rounds =
            [
                new Round { levels = BuiltInLevels.list.Length, level_prefabs = BuiltInLevels.list.ToArray(), name = "cube2" },
            ],
        };
    }
}
