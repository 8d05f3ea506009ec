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
    public static DataFolders Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable);

    /// <param name="environment">reads an environment variable (tests hand in their own)</param>
    /// <exception cref="StorageException">no --data-dir and no usable home folder to put the data in</exception>
    internal static DataFolders Resolve(string? dataDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            return new DataFolders(full, Path.Combine(full, "cache"));
        }
        return new DataFolders(DefaultPersistent(environment), Path.Combine(Path.GetTempPath(), "korvelle"));
    }

    static string DefaultPersistent(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length == 0) throw new StorageException("no local application data folder to keep the game's data in; pass --data-dir DIR");
            return Path.Combine(local, "Korvelle");
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvelle");
        // Without a real home the data would land in a relative folder under wherever the game was started.
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            throw new StorageException("HOME is not set, so there is no folder to keep the game's data in; pass --data-dir DIR");
        if (!Path.IsPathRooted(home) || !Directory.Exists(home))
            throw new StorageException($"the home folder '{home}' is not an existing folder, so there is no folder to keep the game's data in; pass --data-dir DIR");
        return Path.Combine(home, ".local", "share", "korvelle");
    }

    /// <summary>Creates both folders and proves the persistent one is writable.</summary>
    public void Prepare()
    {
        try
        {
            Directory.CreateDirectory(persistent);
            Directory.CreateDirectory(cache);
            // A fresh random name opened with CreateNew: never a file or link someone planted in the folder.
            var probe = Path.Combine(persistent, $".write-test-{Guid.NewGuid():N}");
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                stream.WriteByte(1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageException($"cannot use the data folder '{persistent}': {e.Message}", e);
        }
    }
}
