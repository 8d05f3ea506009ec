using System.Globalization;

namespace Korvelle.Platform.Storage;

/// <summary>The diagnostic log: every line to the log file, warnings and errors also to standard error.</summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;
    readonly TextWriter? _stderr;
    readonly List<string>? _memory;
    /// <summary>Where each line is put together, under the lock, so writing one allocates nothing.</summary>
    char[] _line = new char[256];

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

    public void Info(ref LogText message)
    {
        Write("info", message.text, echo: false);
        message.Clear();
    }

    public void Warn(string message) => Warn(message.AsSpan());

    public void Warn(ref LogText message)
    {
        Warn(message.text);
        message.Clear();
    }

    public void Error(string message) => Error(message.AsSpan());

    public void Error(ref LogText message)
    {
        Error(message.text);
        message.Clear();
    }

    void Warn(ReadOnlySpan<char> message)
    {
        lock (_gate) warningCount++;
        Write("warn", message, echo: true);
    }

    void Error(ReadOnlySpan<char> message)
    {
        lock (_gate) errorCount++;
        Write("error", message, echo: true);
    }

    const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
    const string EchoPrefix = "korvelle: ";

    void Write(string level, ReadOnlySpan<char> message, bool echo)
    {
        var now = DateTime.UtcNow;
        lock (_gate)
        {
            int longest = Math.Max(TimeFormat.Length + 8, EchoPrefix.Length) + level.Length + message.Length + 2;
            if (_line.Length < longest) _line = new char[Math.Max(longest, _line.Length * 2)];
            var line = _line.AsSpan();
            now.TryFormat(line, out int n, TimeFormat, CultureInfo.InvariantCulture);
            n += Join(line[n..], " ", level, " ", message);
            if (_memory != null) _memory.Add(new string(line[..n]));
            try { _file?.WriteLine(line[..n]); }
            catch (IOException) { _file = null; }
            if (echo && _stderr != null)
            {
                int e = Join(line, EchoPrefix, level, ": ", message);
                _stderr.WriteLine(line[..e]);
            }
        }
    }

    static int Join(Span<char> into, ReadOnlySpan<char> a, ReadOnlySpan<char> b, ReadOnlySpan<char> c, ReadOnlySpan<char> d)
    {
        int n = Put(into, 0, a);
        n = Put(into, n, b);
        n = Put(into, n, c);
        return Put(into, n, d);
    }

    static int Put(Span<char> into, int at, ReadOnlySpan<char> part)
    {
        part.CopyTo(into[at..]);
        return at + part.Length;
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
