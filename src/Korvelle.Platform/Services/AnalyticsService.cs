using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Services;

/// <summary>What the analytics service's check of its prerequisites reports; only the first means it can be used.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableUpdateRequired, UnavailableOther }

/// <summary>What became of one event the service was asked to log.</summary>
public enum EventOutcome
{
    /// <summary>Handed to the writer for the events file.</summary>
    Sent,
    /// <summary>Dropped: collection was not on.</summary>
    NotCollecting,
    /// <summary>Refused: the name breaks the service's rules.</summary>
    Refused,
}

public readonly record struct AnalyticsEntry(double time, string name, EventOutcome outcome);

public sealed class AnalyticsSettings
{
    /// <summary>Game seconds the prerequisite check takes.</summary>
    public float checkSeconds = 0.25f;
    /// <summary>What the check reports.</summary>
    public DependencyStatus checkResult = DependencyStatus.Available;
}

/// <summary>
/// The analytics service's stand-in. Its prerequisite check answers on the service's own thread after a moment of game
/// time; once collection is on, each logged event becomes one JSON line (game time, name) appended to
/// <c>analytics/events.jsonl</c> in the data folder by a writer thread, so a caller on any thread never waits for the disk.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string EventLogin = "login";
    public const string FileName = "events.jsonl";
    const int MaxNameLength = 40;
    static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    readonly ServiceTimeline _timeline;
    readonly GameClock _clock;
    readonly Log _log;
    readonly object _writerLock = new();
    BlockingCollection<(string? line, ManualResetEventSlim? flushed)>? _pending;
    Thread? _writer;
    volatile bool _collecting;
    bool _writeFailed;

    public AnalyticsService(string persistentFolder, ServiceTimeline timeline, GameClock clock, Log log)
    {
        eventsFile = Path.Combine(persistentFolder, "analytics", FileName);
        _timeline = timeline;
        _clock = clock;
        _log = log;
        thread = new ServiceThread("analytics service", log);
    }

    public AnalyticsSettings settings { get; } = new();
    public ServiceThread thread { get; }
    public string eventsFile { get; }
    /// <summary>Every event the service was asked to log and what became of it, read by tests.</summary>
    public ServiceRecord<AnalyticsEntry> record { get; } = new(2048);

    /// <summary>Checks the service's prerequisites; <paramref name="completed"/> runs later on the service's thread with the result.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        var result = settings.checkResult;
        _timeline.After(settings.checkSeconds, thread, () => completed(result));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    /// <summary>
    /// Appends the event to the log file, from any thread, without waiting for the write. A name outside the service's
    /// rules (1 to 40 letters, digits and underscores, starting with a letter, no reserved prefix) throws.
    /// </summary>
    public void LogEvent(string name)
    {
        double now = _clock.timeAsDouble;
        if (!IsValidName(name))
        {
            record.Add(new AnalyticsEntry(now, name, EventOutcome.Refused));
            throw new ArgumentException($"'{name}' is not a valid event name", nameof(name));
        }
        if (!_collecting)
        {
            record.Add(new AnalyticsEntry(now, name, EventOutcome.NotCollecting));
            return;
        }
        record.Add(new AnalyticsEntry(now, name, EventOutcome.Sent));
        var time = now.ToString("0.###", CultureInfo.InvariantCulture);
        Writer().Add(($"{{\"time\":{time},\"name\":{JsonSerializer.Serialize(name)}}}", null));
    }

    public static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        foreach (var prefix in ReservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Returns once every event logged before it is in the file.</summary>
    public void Flush()
    {
        BlockingCollection<(string?, ManualResetEventSlim?)>? pending;
        lock (_writerLock) pending = _pending;
        if (pending == null || pending.IsAddingCompleted) return;
        using var flushed = new ManualResetEventSlim();
        pending.Add((null, flushed));
        flushed.Wait();
    }

    BlockingCollection<(string?, ManualResetEventSlim?)> Writer()
    {
        lock (_writerLock)
        {
            if (_pending != null) return _pending;
            _pending = new BlockingCollection<(string?, ManualResetEventSlim?)>();
            _writer = new Thread(WriteLoop) { Name = "analytics writer", IsBackground = true };
            _writer.Start(_pending);
            return _pending;
        }
    }

    void WriteLoop(object? state)
    {
        var pending = (BlockingCollection<(string? line, ManualResetEventSlim? flushed)>)state!;
        StreamWriter? file = null;
        foreach (var (line, flushed) in pending.GetConsumingEnumerable())
        {
            if (line != null) file = Append(file, line);
            flushed?.Set();
        }
        file?.Dispose();
    }

    // A file that cannot be written loses the events, never the game: one error line, and the rest are dropped.
    StreamWriter? Append(StreamWriter? file, string line)
    {
        if (_writeFailed) return null;
        try
        {
            if (file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(eventsFile)!);
                // A link planted in the data folder would have the game append to a file it does not own.
                if (new FileInfo(eventsFile).LinkTarget != null) throw new IOException("it is a symbolic link");
                file = new StreamWriter(new FileStream(eventsFile, FileMode.Append, FileAccess.Write, FileShare.Read));
            }
            file.WriteLine(line);
            file.Flush();
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log.Error($"analytics: cannot write '{eventsFile}': {e.Message}; events of this run are dropped");
            file?.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        Flush();
        lock (_writerLock) _pending?.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(5));
        _pending?.Dispose();
        thread.Dispose();
    }
}
