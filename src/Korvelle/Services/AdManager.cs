using Korvelle.Game;
using Korvelle.Platform.Scene;

namespace Korvelle.Services;

/// <summary>
/// The game's contact with the advertising service. Its requests are logged only: nothing loads and nothing is shown.
/// </summary>
public class AdManager : Behaviour
{
    public static AdManager instance = null!;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    public void RequestBanner() => log.Info("ads: banner requested; no ad service yet");
    public void RequestRewardedVideo() => log.Info("ads: rewarded video requested; no ad service yet");
    public void RequestInterstitial() => log.Info("ads: interstitial requested; no ad service yet");
    /// <summary>Category 1 pays the level-end multiplier; any other category pays coins.</summary>
    public void ShowRewardedVideo(int videoType) => log.Info($"ads: rewarded video of category {videoType} to show; no ad service yet");
    public void ShowInterstitialAd() => log.Info("ads: interstitial to show; no ad service yet");
}
