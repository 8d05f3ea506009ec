namespace Korvelle.Services;

/// <summary>The links the game hands to the system's opener; fixed in the build.</summary>
public static class OutsideLinks
{
    public const string Rating = "https://korvelle.example/rate";
    public const string MoreGames = "https://korvelle.example/games";
}
