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
        if (filePath == null) return;
        _filePath = filePath;
        var notes = new List<string>();
        _file = Open(filePath, notes);
        foreach (var note in notes) Warn(note);
    }

    readonly string? _filePath;
    /// <summary>Lines that could not go to the file since it last failed (a full disk); the file is tried again a while later.</summary>
    int _linesLost;
    DateTime _retryAt;
    static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    /// <summary>Opens the log for appending; a log that cannot be used is a <see cref="StorageException"/> for the player.</summary>
    static StreamWriter Open(string filePath, List<string> notes)
    {
        try
        {
            // A link planted in the data folder would have the game append to a file it does not own.
            DataFiles.MakeFolder(Path.GetDirectoryName(Path.GetFullPath(filePath))!, notes.Add);
            return new StreamWriter(DataFiles.OpenAppend(filePath, notes.Add, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageException($"cannot use the log file '{filePath}': {e.Message}", e);
        }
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
            ToFile(line[..n], now);
            if (echo && _stderr != null)
            {
                int e = Join(line, EchoPrefix, level, ": ", message);
                _stderr.WriteLine(line[..e]);
            }
        }
    }

    /// <summary>
    /// A line that cannot be written (the disk is full) must not stop the log for the rest of the run: the file is
    /// opened again a second later, and the first line written then says how many were lost.
    /// </summary>
    void ToFile(ReadOnlySpan<char> line, DateTime now)
    {
        if (_filePath == null || _closed) return;
        if (_file == null && now >= _retryAt) _file = Reopen(now);
        if (_file == null) { _linesLost++; return; }
        try { _file.WriteLine(line); }
        catch (IOException e)
        {
            if (_linesLost == 0) _lostBecause = e.Message;
            _linesLost++;
            Close(now);
        }
    }

    string _lostBecause = "";
    bool _closed;

    StreamWriter? Reopen(DateTime now)
    {
        StreamWriter? file = null;
        try
        {
            file = new StreamWriter(DataFiles.OpenAppend(_filePath!, _ => { }, FileShare.ReadWrite)) { AutoFlush = true };
            if (_linesLost > 0) file.WriteLine($"{now.ToString(TimeFormat, CultureInfo.InvariantCulture)} warn log: {_linesLost} lines could not be written ({_lostBecause}); writing again");
            _linesLost = 0;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = file;
            Close(now);
            return null;
        }
    }

    void Close(DateTime now)
    {
        // Closing flushes what the failed write left in the buffer, which fails the same way; those bytes are lost too.
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        _retryAt = now + RetryAfter;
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
            _closed = true;
            Close(DateTime.UtcNow);
        }
    }
}
