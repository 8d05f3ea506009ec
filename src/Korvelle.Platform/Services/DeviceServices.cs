using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Services;

/// <summary>
/// The host's outside services: link opening, the install's device id, the local clock, and the stand-ins for the
/// phone's analytics and ad services, toast, consent dialog and share sheet, which answer on the host's game clock and
/// draw lots from its seeded random source.
/// </summary>
public sealed class DeviceServices : IDisposable
{
    readonly ServiceCanvas _canvas = new();
    readonly ServiceTimeline _timeline;

    readonly IImageEncoder? _imageEncoder;

    public DeviceServices(DataFolders folders, Log log, bool headless, GameClock clock, RandomSource random, IImageEncoder? imageEncoder)
    {
        _imageEncoder = imageEncoder;
        links = new LinkOpener(log, headless);
        deviceId = DeviceIdentity.LoadOrCreate(folders.persistent, log);
        _timeline = new ServiceTimeline(clock);
        analytics = new AnalyticsService(folders.persistent, _timeline, clock, log);
        ads = new AdNetwork(_timeline, random, clock, links, log);
        toast = new Toast(clock);
        consent = new ConsentDialog();
        shareSheet = new ShareSheet(links, log);
    }

    public LinkOpener links { get; }

    /// <summary>The install's id, read from the data folder or made and stored there when these services are made.</summary>
    public string deviceId { get; }

    /// <summary>The system clock; tests put a <see cref="SettableLocalClock"/> here.</summary>
    public ILocalClock localClock { get; set; } = new SystemLocalClock();

    public AnalyticsService analytics { get; }
    public AdNetwork ads { get; }
    public Toast toast { get; }
    public ConsentDialog consent { get; }
    public ShareSheet shareSheet { get; }

    /// <summary>The picture as PNG bytes, or null when it does not decode or the host has no image encoder.</summary>
    public byte[]? EncodePng(Picture picture) => _imageEncoder?.EncodePng(picture);

    /// <summary>
    /// At the start of each frame, before the game's behaviours: the services' answers that are due now, then what the
    /// stand-ins show, brought up to date on the service canvas.
    /// </summary>
    public void BeginFrame(GameScene scene)
    {
        _timeline.Release();
        ads.Present(_canvas, scene);
        shareSheet.Present(_canvas, scene);
        consent.Present(_canvas, scene);
        toast.Present(_canvas, scene);
    }

    public void Dispose()
    {
        analytics.Dispose();
        ads.Dispose();
    }
}
