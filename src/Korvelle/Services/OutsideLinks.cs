using System.Text.Json;
using Korvelle.Names;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;

namespace Korvelle.Services;

/// <summary>
/// The links the game hands to the system's opener, read from the packaged links file so a release sets them without
/// a code change; they are no player's setting. A file that cannot be read, or a link in it that would not open, leaves
/// the built-in link in its place, logged.
/// </summary>
public sealed class OutsideLinks
{
    public const string ShareTitle = "Korvelle";
    const string ShareTextStart = "Have you played the best Surfing Game yet? Get it on: ";

    /// <summary>The store's page for the game; a desktop has no store app to take the store's own link scheme.</summary>
    public string rating = "https://korvelle.example/rate";
    public string moreGames = "https://korvelle.example/games";
    public string shareStore = "https://korvelle.example/store";

    public string shareText => ShareTextStart + shareStore;

    public static OutsideLinks Load(Resources resources, Log log)
    {
        var links = new OutsideLinks();
        if (resources.LoadText(ResourcePaths.Links) is not { } text) return links;
        OutsideLinks read;
        try { read = Json.Deserialize<OutsideLinks>(text); }
        catch (JsonException e)
        {
            log.Error($"links: '{ResourcePaths.Links}' is no links file ({e.Message}); the built-in links stay");
            return links;
        }
        links.rating = Checked("rating", read.rating, links.rating, log);
        links.moreGames = Checked("moreGames", read.moreGames, links.moreGames, log);
        links.shareStore = Checked("shareStore", read.shareStore, links.shareStore, log);
        return links;
    }

    static string Checked(string key, string? link, string builtIn, Log log)
    {
        if (link != null && LinkOpener.Normalise(link) != null) return link;
        log.Error($"links: \"{key}\" in '{ResourcePaths.Links}' is missing or no link that opens; the built-in {builtIn} stays");
        return builtIn;
    }
}
