using Korvelle.Game;
using Korvelle.Platform.Scene;

namespace Korvelle.Services;

/// <summary>The single gateway for analytics events; each event is logged.</summary>
public class AnalyticsController : Behaviour
{
    public static AnalyticsController instance = null!;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    public void LogGeneralEvent(string eventName) => log.Info($"analytics event {eventName}; no analytics service yet");
}
