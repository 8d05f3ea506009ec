namespace Korvelle.Names;

/// <summary>Keys of the preference store; their spelling is what existing preference files hold.</summary>
public static class PrefKeys
{
    public const string RoundNo = "RoundNo";
    /// <summary>1 while the ghost of the level's best run shows during a run; off (0) by default.</summary>
    public const string Ghost = "Ghost";
    public const string LevelNo = "LevelNo";
    public const string CurrentLevel = "CurrentLevel";
    public const string LevelIndex = "levelIndex";
    public const string ShopLevelComplete = "shopLevelComplete";
    public const string Slider = "Slider";
    public const string Multiplier = "Multiplier";
    public const string CubePrefab = "cubePrefab";
    public const string CubeIndex = "cubeIndex";
    /// <summary>The shop index of a round-end unlock queued but not yet done; absent when none is pending.</summary>
    public const string PendingUnlock = "pendingUnlock";
    public const string FirstTimeLoadShopData = "firstTimeLoadShopData";
    public const string CurrentScore = "CurrentScore";
    public const string MusicStatus = "MusicStatus";
    public const string SoundStatus = "SoundStatus";
    public const string RatingGiven = "RatingGiven";
    /// <summary>Loudness of the music, 0 to 100 percent of each entry's own volume.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>Loudness of the sound effects, 0 to 100 percent of each entry's own volume.</summary>
    public const string EffectsVolume = "EffectsVolume";
    public const string NextDailyRewardTime = "ZUTAM_NEXT_DAILY_REWARD_TIME";
    public const string Policy = "policy";
    /// <summary>A daily reward drawn and its timer reset, whose popup has not yet credited it.</summary>
    public const string PendingDailyReward = "PendingDailyReward";
    /// <summary>1: no confetti bursts and no shaking or swelling gift box; what they tell the player stays.</summary>
    public const string ReducedMotion = "ReducedMotion";
}
