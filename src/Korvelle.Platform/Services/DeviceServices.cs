using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Services;

/// <summary>The host's outside services: link opening, the install's device id and the local clock.</summary>
public sealed class DeviceServices
{
    readonly DataFolders _folders;
    readonly Log _log;
    string? _deviceId;

    public DeviceServices(DataFolders folders, Log log, bool headless)
    {
        _folders = folders;
        _log = log;
        links = new LinkOpener(log, headless);
    }

    public LinkOpener links { get; }

    /// <summary>Read (or made and stored) on first use.</summary>
    public string deviceId => _deviceId ??= DeviceIdentity.LoadOrCreate(_folders.persistent, _log);

    /// <summary>The system clock; tests put a <see cref="SettableLocalClock"/> here.</summary>
    public ILocalClock localClock { get; set; } = new SystemLocalClock();
}
