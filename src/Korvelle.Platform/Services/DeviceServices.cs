using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Services;

/// <summary>
/// The host's outside services: link opening, the install's device id, the local clock, and the stand-ins for the
/// phone's analytics service, on the host's game clock.
/// </summary>
public sealed class DeviceServices : IDisposable
{
    public DeviceServices(DataFolders folders, Log log, bool headless, GameClock clock)
    {
        links = new LinkOpener(log, headless);
        deviceId = DeviceIdentity.LoadOrCreate(folders.persistent, log);
        timeline = new ServiceTimeline(clock);
        analytics = new AnalyticsService(folders.persistent, timeline, clock, log);
    }

    public LinkOpener links { get; }

    /// <summary>The install's id, read from the data folder or made and stored there when these services are made.</summary>
    public string deviceId { get; }

    /// <summary>The system clock; tests put a <see cref="SettableLocalClock"/> here.</summary>
    public ILocalClock localClock { get; set; } = new SystemLocalClock();

    public ServiceTimeline timeline { get; }
    public AnalyticsService analytics { get; }

    /// <summary>At the start of each frame, before the game's behaviours: the services' answers that are due now.</summary>
    public void BeginFrame(GameScene scene) => timeline.Release();

    public void Dispose() => analytics.Dispose();
}
