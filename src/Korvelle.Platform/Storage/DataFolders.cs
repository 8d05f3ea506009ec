namespace Korvelle.Platform.Storage;

/// <summary>The persistent data folder and the temporary cache folder.</summary>
public sealed class DataFolders
{
    /// <param name="cacheInside">the cache is a folder inside the data folder, under the data folder's rules</param>
    public DataFolders(string persistent, string cache, bool cacheInside = true)
    {
        this.persistent = persistent;
        this.cache = cache;
        _cacheInside = cacheInside;
    }

    readonly bool _cacheInside;
    public string persistent { get; }
    /// <summary>The cache folder; <see cref="Prepare"/> moves it into the data folder when the usual place cannot be trusted.</summary>
    public string cache { get; private set; }
    /// <summary>What <see cref="Prepare"/> found and mended, for the log once it is open.</summary>
    public List<string> notes { get; } = new();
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
        var persistent = DefaultPersistent(environment);
        return new DataFolders(persistent, DefaultCache(environment) ?? Path.Combine(persistent, "cache"), cacheInside: false);
    }

    /// <summary>The user's own cache folder, never the shared temp folder, where anyone can plant a folder or a link first.</summary>
    static string? DefaultCache(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length == 0 ? null : Path.Combine(local, "Korvelle", "cache");
        }
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvelle");
        var home = environment("HOME");
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".cache", "korvelle") : null;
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
            PrepareCache();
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

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The cache in the user's cache folder is made owner-only. A link there, or a folder someone else owns, is not
    /// used (it could hand the game's files to another user): the cache moves into the data folder instead.
    /// </summary>
    void PrepareCache()
    {
        if (_cacheInside)
        {
            DataFiles.MakeFolder(cache, notes.Add);
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(cache);
            return;
        }
        string? refused = null;
        try
        {
            var kind = DataFiles.Inspect(cache, out _, out var owner);
            if (kind == PathKind.Missing)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
                Directory.CreateDirectory(cache, OwnerOnly);
            }
            else if (kind != PathKind.Folder) refused = $"it is {DataFiles.Describe(kind)}";
            else if (owner != DataFiles.currentUser) refused = $"it belongs to user {owner}";
            else if (File.GetUnixFileMode(cache) != OwnerOnly) File.SetUnixFileMode(cache, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused = e.Message;
        }
        if (refused == null) return;
        var inside = Path.Combine(persistent, "cache");
        notes.Add($"the cache folder '{cache}' is not used ({refused}); the cache is kept in '{inside}'");
        cache = inside;
        DataFiles.MakeFolder(cache, notes.Add);
    }
}
