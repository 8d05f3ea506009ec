using System.Collections;
using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Services;

/// <summary>
/// The game's only contact with the ad service: a banner at the bottom, interstitials between levels and rewarded
/// videos on request. One load per kind is in flight at a time, and failed loads are retried after a fixed wait. The
/// service reports on a thread of its own: the handlers only set flags, log and ask for audio pauses there, and queue
/// everything else for the main thread.
/// </summary>
public class AdManager : Behaviour
{
    public static AdManager instance = null!;

    public BannerView? bannerView;
    public RewardedAd? rewardedAd;
    public InterstitialAd? interstitialAd;
    /// <summary>1 selects test mode; any other value is release mode.</summary>
    public int testMode;
    // Written from the main and the ad thread.
    public volatile bool loadingBannerAd;
    public volatile bool loadingRewardedVideoAd;
    public volatile bool loadingInterstitialAd;
    public volatile bool musicPausedByAd;
    public volatile bool soundPausedByAd;

    AdNetwork _ads = null!;
    string _deviceId = "";
    Log _log = null!;
    Action? _receiveReward;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _ads = host.services.ads;
        _deviceId = host.services.deviceId;
        _log = log;
    }

    public override void Start() => _ads.Initialize(AdIds.AppId);

    public void RequestBanner()
    {
        if (loadingBannerAd) return;
        loadingBannerAd = true;
        bannerView = _ads.CreateBanner(testMode == 1 ? AdNetwork.TestBannerUnit : AdIds.BannerUnit,
            AdSize.AnchoredAdaptiveFullWidth(), AdPosition.Bottom);
        bannerView.LoadAd(NewRequest());
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
    }

    public void ShowBanner() => bannerView?.Show();

    public void RequestRewardedVideo()
    {
        if (loadingRewardedVideoAd) return;
        loadingRewardedVideoAd = true;
        rewardedAd = _ads.CreateRewardedAd(testMode == 1 ? AdNetwork.TestRewardedUnit : AdIds.RewardedUnit);
        rewardedAd.LoadAd(NewRequest());
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
    }

    /// <summary>Category 1 is the level-end multiplier, anything else a coin reward; with no video loaded the player is told so.</summary>
    public void ShowRewardedVideo(int videoType)
    {
        if (videoType == 1) prefs.SetInt(PrefKeys.Multiplier, 1);
        log.Info($"ads: rewarded video of category {videoType} to show");
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        host.services.toast.Show("Ad not available", 1f);
        RequestRewardedVideo();
    }

    public void RequestInterstitial()
    {
        if (loadingInterstitialAd) return;
        loadingInterstitialAd = true;
        interstitialAd = _ads.CreateInterstitial(testMode == 1 ? AdNetwork.TestInterstitialUnit : AdIds.InterstitialUnit);
        interstitialAd.LoadAd(NewRequest());
        interstitialAd.OnAdLoaded += HandleInterstitialAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleInterstitialAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleInterstitialAdOpened;
        interstitialAd.OnAdClosed += HandleInterstitialAdClosed;
        interstitialAd.OnAdLeavingApplication += HandleInterstitialAdLeavingApplication;
    }

    /// <summary>Shows the loaded interstitial; with none loaded, shows nothing this time and starts a load.</summary>
    public void ShowInterstitialAd()
    {
        bool loaded = interstitialAd != null && interstitialAd.IsLoaded();
        log.Info(loaded ? "ads: interstitial to show" : "ads: interstitial to show, none loaded; loading one");
        if (loaded) interstitialAd!.Show();
        else RequestInterstitial();
    }

    // The install's random id, never the machine's own.
    AdRequest NewRequest()
    {
        var request = new AdRequest();
        if (testMode == 1) request.AddTestDevice(AdIds.SimulatorDevice).AddTestDevice(_deviceId);
        return request;
    }

    /// <summary>Waits 10 s (banner, 1), 5 s (rewarded video, 2) or 10 s (interstitial, 3), then requests that kind again.</summary>
    public IEnumerator RequestAgainAfterWait(int type)
    {
        switch (type)
        {
            case 1:
                yield return new WaitSeconds(10f);
                RequestBanner();
                break;
            case 2:
                yield return new WaitSeconds(5f);
                RequestRewardedVideo();
                break;
            case 3:
                yield return new WaitSeconds(10f);
                RequestInterstitial();
                break;
        }
    }

    // ---- the ad service's events, on its own thread ----

    void HandleOnAdLoaded()
    {
        loadingBannerAd = false;
        _log.Info("HandleAdLoaded event received");
        bannerView?.Show();
    }

    void HandleOnAdFailedToLoad(AdError error)
    {
        loadingBannerAd = false;
        EnqueueRetry(1);
        _log.Info("HandleFailedToReceiveAd event received with message: " + error.message + error + error.GetType().Name);
    }

    void HandleOnAdOpened() => PauseAudioForAd();

    void HandleOnAdClosed()
    {
        LogEvent("BannerAd_Closed");
        DoOnMainThread.Enqueue(() => Live()?.AdClosed());
    }

    void HandleOnAdLeavingApplication() => LogEvent("BannerAd_Pressed");

    void HandleRewardedAdLoaded() => loadingRewardedVideoAd = false;

    void HandleRewardedAdFailedToLoad(AdError error)
    {
        loadingRewardedVideoAd = false;
        EnqueueRetry(2);
    }

    void HandleRewardedAdOpening() => PauseAudioForAd();

    // A video that fails to show changes nothing: no reward, no new load, no message.
    void HandleRewardedAdFailedToShow(AdError error) { }

    void HandleUserEarnedReward(AdReward reward)
    {
        LogEvent("RewardedAd_Earned");
        DoOnMainThread.Enqueue(_receiveReward ??= () => GameManager.instance.ReceiveReward());
    }

    void HandleRewardedAdClosed() => DoOnMainThread.Enqueue(() =>
    {
        LogEvent("RewardedAd_Closed");
        Live()?.AdClosed();
    });

    void HandleInterstitialAdLoaded() => loadingInterstitialAd = false;

    void HandleInterstitialAdFailedToLoad(AdError error)
    {
        loadingInterstitialAd = false;
        EnqueueRetry(3);
    }

    void HandleInterstitialAdOpened() => PauseAudioForAd();

    void HandleInterstitialAdClosed()
    {
        LogEvent("InterstitialAd_Closed");
        DoOnMainThread.Enqueue(() => Live()?.AdClosed());
    }

    void HandleInterstitialAdLeavingApplication() => LogEvent("InterstitialAd_Pressed");

    // ---- audio around an ad ----

    /// <summary>
    /// Any thread: the pause and its marks are one queued step, so a close queued after this opening always finds the
    /// marks set and the music paused, whichever threads the SDK calls back on.
    /// </summary>
    void PauseAudioForAd() => DoOnMainThread.Enqueue(() => Live()?.PauseAudioNow());

    void PauseAudioNow()
    {
        var game = GameManager.instance;
        if (game.currentSoundStatus == Switches.Enabled)
        {
            AudioManager.instance.PauseNow(isMusic: false);
            soundPausedByAd = true;
        }
        if (game.currentMusicStatus == Switches.Enabled)
        {
            AudioManager.instance.PauseNow(isMusic: true);
            musicPausedByAd = true;
        }
    }

    /// <summary>Main thread, after an ad closed: music paused for it starts again; sound effects simply play again when next asked.</summary>
    void AdClosed()
    {
        if (soundPausedByAd) soundPausedByAd = false;
        if (musicPausedByAd)
        {
            AudioManager.instance.PlayMusicAll();
            musicPausedByAd = false;
        }
    }

    // Queued work goes to the manager live when it runs: a reload in between leaves this one without a scene.
    void EnqueueRetry(int type) => DoOnMainThread.Enqueue(() =>
    {
        var live = Live();
        live?.StartCoroutine(live.RequestAgainAfterWait(type));
    });

    static AdManager? Live() => instance is { destroyed: false } live ? live : null;

    static void LogEvent(string name) => AnalyticsController.instance?.LogGeneralEvent(name);
}
