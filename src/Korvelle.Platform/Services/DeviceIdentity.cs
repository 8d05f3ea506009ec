using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Services;

/// <summary>
/// A random identifier made once per install and kept in the data folder; never derived from the machine. It comes
/// from the system's secure generator, not the game's seeded random source, which would hand every install with the
/// same seed the same id: a random GUID (122 random bits) draws on that generator without loading the cryptography
/// library, which costs the game several megabytes of memory.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    const int HexLength = 32;

    /// <summary>The stored id, or a new one written there. A damaged file is set aside; a failed write keeps the id for this run.</summary>
    public static string LoadOrCreate(string persistentFolder, Log log)
    {
        var file = Path.Combine(persistentFolder, FileName);
        try
        {
            string? damage = null;
            // A link could hand us another file's contents, such as the machine's own id in the same form; a FIFO would never answer.
            try
            {
                var stored = DataFiles.ReadText(file)?.Trim();
                if (stored != null && IsWellFormed(stored)) return stored;
                if (stored != null) damage = "it holds no id";
            }
            catch (UnusableFileException e) { damage = e.Message; }
            if (damage != null) log.Warn($"device id file '{file}' is damaged ({damage}); {DataFiles.SetAside(file)}, and a new id made");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot read the device id file '{file}': {e.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try { AtomicFile.WriteAllText(file, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot store the device id in '{file}': {e.Message}; it lasts for this run only");
        }
        return id;
    }

    public static bool IsWellFormed(string id) => id.Length == HexLength && id.All(Uri.IsHexDigit);
}
