namespace Korvelle.Platform.Storage;

/// <summary>
/// <see cref="AtomicFile"/>'s whole-file write for one file that is written over and over (the preferences, at every
/// coin): the folder and the temp file's name are worked out once and the bytes go straight to a file handle, so a
/// write makes next to no garbage. The same temp name serves every write, as each write moves it away or deletes it; a
/// temp file that cannot be deleted after a failed write gives way to a fresh name, or every later write would fail on it.
/// </summary>
public sealed class AtomicFileWriter
{
    readonly string _path;
    readonly string _folder;
    string _temp;

    public AtomicFileWriter(string path)
    {
        _path = Path.GetFullPath(path);
        _folder = Path.GetDirectoryName(_path)!;
        _temp = AtomicFile.TempPath(_folder, _path);
    }

    internal string tempPath => _temp;

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (!Directory.Exists(_folder)) Directory.CreateDirectory(_folder);
        try
        {
            // CreateNew never opens an existing file, nor follows a link planted under the temp name.
            using (var handle = File.OpenHandle(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(_temp, _path, overwrite: true);
        }
        catch
        {
            try { File.Delete(_temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _temp = AtomicFile.TempPath(_folder, _path); }
            throw;
        }
        AtomicFile.SyncFolder(_folder);
    }
}
