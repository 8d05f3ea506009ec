namespace Korvelle.Platform.Storage;

/// <summary>The diagnostic log: every line to the log file, warnings and errors also to standard error.</summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;
    readonly TextWriter? _stderr;
    readonly List<string>? _memory;

    /// <param name="filePath">log file, or null for none</param>
    /// <param name="echo">where warnings and errors are echoed (standard error), or null</param>
    /// <param name="keepLines">keep every line in memory as well (tests read them)</param>
    public Log(string? filePath, TextWriter? echo, bool keepLines = false)
    {
        _stderr = echo;
        if (keepLines) _memory = new List<string>();
        if (filePath != null) _file = Open(filePath);
    }

    /// <summary>Opens the log for appending; a log that cannot be used is a <see cref="StorageException"/> for the player.</summary>
    static StreamWriter Open(string filePath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
            // A link planted in the data folder would have the game append to a file it does not own.
            RefuseLink(folder);
            Directory.CreateDirectory(folder);
            RefuseLink(filePath);
            return new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageException($"cannot use the log file '{filePath}': {e.Message}", e);
        }
    }

    static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"'{path}' is a symbolic link");
    }

    public static Log Memory() => new(null, null, keepLines: true);

    public int errorCount { get; private set; }
    public int warningCount { get; private set; }

    public IReadOnlyList<string> lines
    {
        get { lock (_gate) return _memory?.ToArray() ?? Array.Empty<string>(); }
    }

    public void Info(string message) => Write("info", message, echo: false);

    public void Warn(string message)
    {
        lock (_gate) warningCount++;
        Write("warn", message, echo: true);
    }

    public void Error(string message)
    {
        lock (_gate) errorCount++;
        Write("error", message, echo: true);
    }

    void Write(string level, string message, bool echo)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}";
        lock (_gate)
        {
            _memory?.Add(line);
            try { _file?.WriteLine(line); }
            catch (IOException) { _file = null; }
            if (echo) _stderr?.WriteLine($"korvelle: {level}: {message}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
