using System.Collections;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Timing;

/// <summary>A running timed routine: a C# iterator owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    internal readonly Component owner;
    internal readonly IEnumerator body;
    internal long yieldedAtFrame;
    internal double resumeAt;
    public bool finished { get; internal set; }

    public void Stop() => finished = true;
}

/// <summary>Keeps the scene's routines and resumes those whose wait is over, once per frame.</summary>
public sealed class RoutineScheduler
{
    /// <summary>Slack for float frame times adding up to a wait (120 frames of 1/60 s is 2.0000001 s).</summary>
    public const double TimeEpsilon = 1e-5;

    readonly GameClock _clock;
    readonly Storage.Log _log;
    readonly List<Routine> _running = new();

    public RoutineScheduler(GameClock clock, Storage.Log log)
    {
        _clock = clock;
        _log = log;
    }

    public int count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (Step(r)) _running.Add(r);
        return r;
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    public void Resume()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.finished || r.owner.destroyed) { r.finished = true; continue; }
            if (r.yieldedAtFrame >= _clock.frameCount) continue;
            if (_clock.timeAsDouble + TimeEpsilon < r.resumeAt) continue;
            if (!Step(r)) r.finished = true;
        }
        _running.RemoveAll(static r => r.finished);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.owner == owner) r.finished = true;
    }

    internal void Clear() => _running.Clear();

    /// <summary>Runs the routine to its next yield; false when it has ended.</summary>
    bool Step(Routine r)
    {
        bool more;
        try { more = r.body.MoveNext(); }
        catch (Exception e)
        {
            _log.Error($"routine of {r.owner.GetType().Name} on '{r.owner.gameObject?.name}' threw: {e}");
            return false;
        }
        if (!more) return false;
        r.yieldedAtFrame = _clock.frameCount;
        r.resumeAt = r.body.Current is WaitSeconds w ? _clock.timeAsDouble + w.seconds : 0;
        return true;
    }
}
