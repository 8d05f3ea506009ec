using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Services;

/// <summary>
/// When the outside services' stand-ins answer: every delay (an ad loading, the analytics check, a video playing) is a
/// moment of game time, so a seeded headless run replays exactly and a fast machine never races a slow answer. The host
/// releases the callbacks that are due at the start of each frame, before the game's behaviours run; each runs on its
/// service's own thread while the frame waits for it.
/// </summary>
public sealed class ServiceTimeline
{
    readonly record struct Entry(double at, long order, ServiceThread thread, Action callback);

    readonly object _lock = new();
    readonly List<Entry> _entries = new();
    readonly GameClock _clock;
    long _order;

    public ServiceTimeline(GameClock clock) => _clock = clock;

    /// <summary>Runs <paramref name="callback"/> on <paramref name="thread"/> once <paramref name="seconds"/> of game time have passed
    /// (at the next release when zero); callable from any thread. Equal moments keep the order they were asked for in.</summary>
    public void After(double seconds, ServiceThread thread, Action callback)
    {
        lock (_lock)
        {
            var entry = new Entry(_clock.timeAsDouble + Math.Max(seconds, 0), _order++, thread, callback);
            int i = _entries.Count;
            while (i > 0 && _entries[i - 1].at > entry.at) i--;
            _entries.Insert(i, entry);
        }
    }

    /// <summary>Runs every callback whose moment has come, in order, each to its end; one that asks for another due now sees it run too.</summary>
    public void Release()
    {
        while (true)
        {
            Entry next;
            lock (_lock)
            {
                if (_entries.Count == 0 || _entries[0].at > _clock.timeAsDouble + RoutineScheduler.TimeEpsilon) return;
                next = _entries[0];
                _entries.RemoveAt(0);
            }
            next.thread.RunAndWait(next.callback);
        }
    }
}
