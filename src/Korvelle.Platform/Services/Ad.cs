namespace Korvelle.Platform.Services;

/// <summary>
/// One ad object of the ad service's stand-in: it loads once per <see cref="LoadAd"/>, answering on the service's
/// thread when its moment of game time comes, and is used up by a show. Events are raised on the service's thread,
/// never on the main thread; subscribe before the answer comes.
/// </summary>
public abstract class Ad
{
    private protected readonly AdNetwork network;
    volatile bool _loaded;

    private protected Ad(AdNetwork network, string unitId)
    {
        this.network = network;
        this.unitId = unitId;
    }

    public string unitId { get; }
    /// <summary>The request of the last load; null before the first.</summary>
    public AdRequest? request { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>Safe from any thread.</summary>
    public bool IsLoaded() => _loaded;

    /// <summary>Starts a load (main thread): whether it fills is drawn now from the host's seeded random source.</summary>
    public void LoadAd(AdRequest request)
    {
        this.request = request;
        network.log.Info($"ad service: loading {unitId}");
        network.Note(AdStep.LoadRequested, unitId);
        var error = network.DrawLoadResult(unitId);
        network.Report(network.settings.loadSeconds, () =>
        {
            error ??= network.initialised ? null : new AdError(AdNetwork.ErrorNotInitialised, "the ad service was not initialised");
            if (error != null)
            {
                network.Note(AdStep.FailedToLoad, unitId);
                OnAdFailedToLoad?.Invoke(error);
                return;
            }
            network.Note(AdStep.Filled, unitId);
            _loaded = true;
            OnAdLoaded?.Invoke();
        });
    }

    /// <summary>Takes the loaded ad for a show; false when none is loaded.</summary>
    private protected bool UseUp()
    {
        if (!_loaded) return false;
        _loaded = false;
        return true;
    }

    private protected void ReportOpening() => network.Report(0, () => OnAdOpening?.Invoke());
    private protected void ReportClosed() => network.Report(0, RaiseClosed);
    private protected void RaiseClosed()
    {
        network.Note(AdStep.Closed, unitId);
        OnAdClosed?.Invoke();
    }
}
