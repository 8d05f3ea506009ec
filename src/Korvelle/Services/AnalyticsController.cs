using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;

namespace Korvelle.Services;

/// <summary>
/// The single gateway for analytics events: prepares the analytics service on the first frame and forwards event
/// names once it reported ready. Events before that, and every event after a failed check, are dropped.
/// </summary>
public class AnalyticsController : Behaviour
{
    public static AnalyticsController instance = null!;

    /// <summary>Set once, from false to true, on the analytics service's thread; read from the main and the ad thread.</summary>
    public volatile bool analyticsInitialized;

    AnalyticsService _analytics = null!;
    Log _log = null!;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Destroy(gameObject);
            return;
        }
        // Kept here: the ad thread calls in while the scene may be reloading under it.
        _analytics = host.services.analytics;
        _log = log;
    }

    public override void Start() => _analytics.CheckAndFixDependencies(OnDependenciesChecked);

    void OnDependenciesChecked(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            analyticsInitialized = true;
            _analytics.SetAnalyticsCollectionEnabled(true);
            _analytics.LogEvent(AnalyticsService.EventLogin);
        }
        else
        {
            _log.Error($"analytics: could not resolve all of the analytics service's dependencies: {status}");
        }
    }

    /// <summary>Forwards one event by name, from any thread; dropped while the service is not ready.</summary>
    public void LogGeneralEvent(string eventName)
    {
        if (!analyticsInitialized) return;
        try
        {
            _analytics.LogEvent(eventName);
        }
        catch (Exception e)
        {
            _log.Info($"exception from analytics service: {e.Message}");
        }
    }
}
