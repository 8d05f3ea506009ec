namespace Korvelle.Services;

/// <summary>The links the game hands to the system's opener, and the share texts; fixed in the build.</summary>
public static class OutsideLinks
{
    /// <summary>The store's page for the game; a desktop has no store app to take the store's own link scheme.</summary>
    public const string Rating = "https://korvelle.example/rate";
    public const string MoreGames = "https://korvelle.example/games";
    public const string ShareStore = "https://korvelle.example/store";
    public const string TermsOfService = "https://korvelle.example/terms";
    public const string PrivacyPolicy = "https://korvelle.example/privacy";

    public const string ShareTitle = "Korvelle";
    public const string ShareText = "Have you played the best Surfing Game yet? Get it on: " + ShareStore;
}
