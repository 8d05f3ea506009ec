namespace Korvelle.Platform.Hosting;

/// <summary>Per-frame wall time and managed allocations, summarised for the run report.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that are not counted for allocations (JIT, first-time set-up).</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Percentiles come from the most recent frames; a fixed buffer keeps recording allocation-free.</summary>
    public const int Window = 1 << 16;

    readonly float[] _recentMs = new float[Window];
    double _sumMs;
    double _maxMs;
    long _allocatedBytes;
    long _allocationFrames;

    /// <summary>Whether the frames now running count towards allocatedBytesPerFrame; the game narrows it to frames in which a level runs.</summary>
    public Func<bool>? countAllocationsWhen;

    public long frames { get; private set; }

    internal void Record(double milliseconds, long allocatedBytes)
    {
        _recentMs[frames % Window] = (float)milliseconds;
        frames++;
        _sumMs += milliseconds;
        _maxMs = Math.Max(_maxMs, milliseconds);
        if (frames > WarmUpFrames && (countAllocationsWhen == null || countAllocationsWhen()))
        {
            _allocatedBytes += allocatedBytes;
            _allocationFrames++;
        }
    }

    public double allocatedBytesPerFrame => _allocationFrames == 0 ? 0 : (double)_allocatedBytes / _allocationFrames;

    public (double mean, double p50, double p99, double max) FrameMilliseconds()
    {
        if (frames == 0) return (0, 0, 0, 0);
        var sorted = _recentMs.AsSpan(0, (int)Math.Min(frames, Window)).ToArray();
        Array.Sort(sorted);
        double Percentile(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        return (_sumMs / frames, Percentile(0.50), Percentile(0.99), _maxMs);
    }
}
