namespace Korvelle.Platform.Storage;

/// <summary>The persistent data folder and the temporary cache folder.</summary>
public sealed class DataFolders
{
    public DataFolders(string persistent, string cache)
    {
        this.persistent = persistent;
        this.cache = cache;
    }

    public string persistent { get; }
    public string cache { get; }
    public string logFile => Path.Combine(persistent, "logs", "korvelle.log");
    public string preferencesFile => Path.Combine(persistent, "prefs.json");

    /// <summary>With --data-dir everything lives under it; otherwise the platform's usual places.</summary>
    public static DataFolders Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            return new DataFolders(full, Path.Combine(full, "cache"));
        }
        string persistent;
        if (OperatingSystem.IsWindows())
            persistent = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Korvelle");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            persistent = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "korvelle")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "korvelle");
        }
        return new DataFolders(persistent, Path.Combine(Path.GetTempPath(), "korvelle"));
    }

    /// <summary>Creates both folders and proves the persistent one is writable.</summary>
    public void Prepare()
    {
        try
        {
            Directory.CreateDirectory(persistent);
            Directory.CreateDirectory(cache);
            var probe = Path.Combine(persistent, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageException($"cannot use the data folder '{persistent}': {e.Message}", e);
        }
    }
}
