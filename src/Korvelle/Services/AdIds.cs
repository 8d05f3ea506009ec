namespace Korvelle.Services;

/// <summary>The game's ids at the ad service, fixed in the build; test mode uses the service's published test units instead.</summary>
public static class AdIds
{
    public const string AppId = "korvelle-app-7f3a21";
    public const string BannerUnit = "korvelle-app-7f3a21/banner-bottom";
    public const string RewardedUnit = "korvelle-app-7f3a21/rewarded-coins";
    public const string InterstitialUnit = "korvelle-app-7f3a21/interstitial-level";
    /// <summary>The test device every test-mode request names besides the install's own id.</summary>
    public const string SimulatorDevice = "SIMULATOR";
}
