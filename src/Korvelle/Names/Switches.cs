namespace Korvelle.Names;

/// <summary>Values of the music and sound switches; anything other than <see cref="Enabled"/> is off.</summary>
public static class Switches
{
    public const string Enabled = "enabled";
    public const string Disabled = "disabled";
}
