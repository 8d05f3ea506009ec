using System.Collections.Concurrent;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Services;

/// <summary>
/// The thread of one outside service, on which it reports its events, as a phone's SDKs do. The main thread hands a
/// callback over and waits until it has run, so whatever the callback queues for the main thread is in place, in a
/// repeatable order, before that frame's drain. A callback must never wait for the main thread.
/// </summary>
public sealed class ServiceThread : IDisposable
{
    readonly BlockingCollection<(Action callback, ManualResetEventSlim done)> _work = new();
    readonly Thread _thread;
    readonly Log _log;

    public ServiceThread(string name, Log log)
    {
        this.name = name;
        _log = log;
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _thread.Start();
    }

    public string name { get; }
    public int managedThreadId => _thread.ManagedThreadId;
    public bool isCurrent => Thread.CurrentThread == _thread;

    /// <summary>Runs <paramref name="callback"/> on this thread and returns once it has run (at once when called from it).</summary>
    public void RunAndWait(Action callback)
    {
        if (isCurrent || _work.IsAddingCompleted)
        {
            if (isCurrent) Run(callback);
            return;
        }
        using var done = new ManualResetEventSlim();
        _work.Add((callback, done));
        done.Wait();
    }

    void Loop()
    {
        foreach (var (callback, done) in _work.GetConsumingEnumerable())
        {
            Run(callback);
            done.Set();
        }
    }

    void Run(Action callback)
    {
        // A failing handler is the game's fault, not the service's: it is reported and the service carries on.
        try { callback(); }
        catch (Exception e) { _log.Error($"{name}: an event handler failed: {e}"); }
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (!isCurrent) _thread.Join(TimeSpan.FromSeconds(5));
        _work.Dispose();
    }
}
