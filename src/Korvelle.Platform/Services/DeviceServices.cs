using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Services;

/// <summary>The host's outside services: link opening, the install's device id and the local clock.</summary>
public sealed class DeviceServices
{
    public DeviceServices(DataFolders folders, Log log, bool headless)
    {
        links = new LinkOpener(log, headless);
        deviceId = DeviceIdentity.LoadOrCreate(folders.persistent, log);
    }

    public LinkOpener links { get; }

    /// <summary>The install's id, read from the data folder or made and stored there when these services are made.</summary>
    public string deviceId { get; }

    /// <summary>The system clock; tests put a <see cref="SettableLocalClock"/> here.</summary>
    public ILocalClock localClock { get; set; } = new SystemLocalClock();
}
