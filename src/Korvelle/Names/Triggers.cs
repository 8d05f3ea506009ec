namespace Korvelle.Names;

/// <summary>Animation triggers: what the game fires and what the scene's animators register, spelled once for both ends.</summary>
public static class Triggers
{
    public const string Dance = "Dance";
    public const string Die = "Die";
    public const string Bend = "Bend";
    /// <summary>The coin counter's pop as a gem is counted.</summary>
    public const string Coin = "Coin";
    /// <summary>A home-screen control starts calling for attention (the watch-video and daily-reward controls).</summary>
    public const string Activate = "activate";
    /// <summary>The daily-reward control goes quiet again.</summary>
    public const string Deactivate = "deactivate";
    /// <summary>The reward popup's amount pops in.</summary>
    public const string Reward = "Reward";
    /// <summary>The black cover darkens again to hide a change of screen.</summary>
    public const string Fade = "Fade";
    /// <summary>The "+N" rises from the coin pill.</summary>
    public const string Gain = "Gain";
}
