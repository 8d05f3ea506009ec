namespace Korvelle.Names;

/// <summary>Tags that the game sets and tests; compared exactly, case-sensitive.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Collected = "collected";
    public const string Player = "Player";
    public const string Bad = "bad";
    public const string BadStop = "bad_stop";
    public const string Multiplier = "Multiplier";
    public const string Finish = "Finish";
    public const string Gem = "gem";
    public const string Path = "Path";
}
