using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Korvelle.Platform.Storage;

/// <summary>Whole-file writes that never leave a half-written file: temp file in the same folder, flushed, renamed over.</summary>
public static partial class AtomicFile
{
    public static void WriteAllText(string path, string text) => Write(path, s =>
    {
        using var w = new StreamWriter(s, new System.Text.UTF8Encoding(false), leaveOpen: true);
        w.Write(text);
    });

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    public static void WriteAllBytes(string path, ReadOnlyMemory<byte> bytes) => Write(path, s => s.Write(bytes.Span));

    /// <summary>Runs <paramref name="write"/> into a temp file and moves it over <paramref name="path"/> only if it completed.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = TempPath(folder, path);
        try
        {
            // CreateNew never opens an existing file, nor follows a link planted under the temp name.
            // Unbuffered: callers hand over whole contents, so a buffer would only be one more copy to allocate.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>A fresh temp file's path beside <paramref name="path"/>, of the form <see cref="TempName"/> matches.</summary>
    internal static string TempPath(string folder, string path) => Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");

    /// <summary>
    /// Deletes the temp files a killed process left in <paramref name="folder"/> (only names this class makes) and
    /// gives their names. A temp file is never the only copy of anything: the file it was meant to replace is intact.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTempFiles(string folder)
    {
        var removed = new List<string>();
        try
        {
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles(".*.tmp"))
            {
                if (!TempName().IsMatch(file.Name)) continue;
                file.Delete();
                removed.Add(file.Name);
            }
        }
        // Leftovers cost a little disk space, never data: a folder that will not give them up is no reason to stop.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>The names <see cref="Write"/> gives its temp files: "." + file name + "." + 32 lowercase hex digits + ".tmp".</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempName();

    /// <summary>
    /// Makes the rename itself durable: without syncing the folder, a power cut can bring the old file back. Only a
    /// durability step, so a file system that cannot sync a folder is no error (the new contents are already in place).
    /// </summary>
    internal static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        int fd = open(folder, 0);
        if (fd < 0) return false;
        bool synced = fsync(fd) == 0;
        close(fd);
        return synced;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
