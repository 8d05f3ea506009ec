namespace Korvelle.Names;

/// <summary>Animation triggers the runner fires on the character's animator and on the coin counter's.</summary>
public static class Triggers
{
    public const string Dance = "Dance";
    public const string Die = "Die";
    public const string Bend = "Bend";
    public const string Coin = "Coin";
}
