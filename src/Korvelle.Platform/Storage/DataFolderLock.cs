namespace Korvelle.Platform.Storage;

/// <summary>
/// The data-folder lock: one running game per data folder, so two copies never write their progress over each other.
/// It is an exclusive lock on an open file (on Linux and macOS an advisory flock, on Windows a file shared with no one),
/// so the system lets go of it whenever the process ends, killed or not, and a dead run never blocks the next start.
/// The file itself stays: removing it on release would let a third start lock a new file while a second still holds
/// the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "korvelle.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file, string? warning)
    {
        _file = file;
        this.warning = warning;
    }

    /// <summary>For the log, once it is open: what stood under the lock's name and was removed, or that locks are off.</summary>
    public string? warning { get; }

    /// <summary>Takes the lock on <paramref name="folder"/>, which must exist.</summary>
    /// <exception cref="StorageException">another live game holds the folder, or the lock file cannot be made</exception>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var removed = RemoveImpostor(path);
            // Read and write, though nothing is ever written: on Linux that open never waits, even on a pipe planted
            // under this name, and the existing file is neither truncated nor changed.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new DataFolderLock(file, removed ?? (LockingSwitchedOff ? SwitchedOffWarning : null));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new StorageException($"Korvelle is already running with the data folder '{folder}'", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"cannot lock the data folder '{folder}' with '{path}': {e.Message}", e);
        }
    }

    /// <summary>
    /// A link under the lock's name would lock, or create, a file somewhere else: the link goes (never what it names).
    /// An empty folder goes too; a folder with something in it stays and the start fails with the reason.
    /// </summary>
    static string? RemoveImpostor(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is { } target)
        {
            entry.Delete();
            return $"removed the link '{path}' (to '{target}') that stood where the data-folder lock belongs";
        }
        if (!Directory.Exists(path)) return null;
        Directory.Delete(path);
        return $"removed the empty folder '{path}' that stood where the data-folder lock belongs";
    }

    // The runtime takes no flock at all when this is set, and says nothing.
    static bool LockingSwitchedOff =>
        !OperatingSystem.IsWindows() && (AppContext.TryGetSwitch("System.IO.DisableFileLocking", out var off) ? off
            : Environment.GetEnvironmentVariable("DOTNET_SYSTEM_IO_DISABLEFILELOCKING") is { } value
              && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase)));

    const string SwitchedOffWarning =
        "file locking is switched off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING), so a second copy of the game on this data folder is not kept out";

    /// <summary>A sharing violation: EWOULDBLOCK from flock on Unix, ERROR_SHARING_VIOLATION on Windows.</summary>
    static bool HeldElsewhere(IOException e) => e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : 11);

    public void Dispose() => _file.Dispose();
}
