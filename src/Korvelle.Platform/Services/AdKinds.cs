namespace Korvelle.Platform.Services;

/// <summary>A banner: shown from any thread, it takes the screen's one banner place (drawn on the main thread) and stays.</summary>
public sealed class BannerView : Ad
{
    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, unitId)
    {
        this.size = size;
        this.position = position;
    }

    public AdSize size { get; }
    public AdPosition position { get; }

    public event Action? OnAdLeavingApplication;

    /// <summary>Safe from any thread: the drawing is left to the main thread's next frame.</summary>
    public void Show() => network.PlaceBanner(this);

    /// <summary>The player clicked it: the house link opens, and the ad reports opening, leaving the game and closing, in that order.</summary>
    internal void Clicked()
    {
        network.Note(AdStep.Clicked, unitId);
        network.OpenHouseLink();
        ReportOpening();
        network.Report(0, () => OnAdLeavingApplication?.Invoke());
        ReportClosed();
    }
}

/// <summary>A full-screen ad with a call to action and a close control.</summary>
public sealed class InterstitialAd : Ad
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, unitId) { }

    public event Action? OnAdLeavingApplication;

    /// <summary>Main thread. Shows the loaded ad and uses it up; with none loaded, or another ad on screen, nothing happens.</summary>
    public void Show()
    {
        if (!network.TakeScreen(this, UseUp)) return;
        ReportOpening();
    }

    internal void CallToAction()
    {
        network.Note(AdStep.Clicked, unitId);
        network.OpenHouseLink();
        network.Report(0, () => OnAdLeavingApplication?.Invoke());
    }

    internal void Close()
    {
        network.FreeScreen(this);
        ReportClosed();
    }
}

/// <summary>A rewarded video: it plays for a set time of game time, then reports the reward and its close.</summary>
public sealed class RewardedAd : Ad
{
    public static readonly AdReward reward = new("coins", 1);

    internal RewardedAd(AdNetwork network, string unitId) : base(network, unitId) { }

    public event Action<AdError>? OnAdFailedToShow;
    public event Action<AdReward>? OnUserEarnedReward;

    /// <summary>Game time at which the playing video ends.</summary>
    internal double endsAt { get; private set; }

    /// <summary>Main thread. Plays the loaded video and uses it up; with none loaded, or another ad on screen, it reports a failed show.</summary>
    public void Show()
    {
        if (!network.TakeScreen(this, UseUp))
        {
            network.Report(0, () => OnAdFailedToShow?.Invoke(new AdError(AdNetwork.ErrorNotReady, "the rewarded video is not ready")));
            return;
        }
        double seconds = network.settings.rewardedSeconds;
        endsAt = network.now + seconds;
        ReportOpening();
        network.Report(seconds, () =>
        {
            network.Note(AdStep.RewardPaid, unitId);
            OnUserEarnedReward?.Invoke(reward);
            RaiseClosed();
        });
    }
}
