namespace Korvelle.Platform.Hosting;

/// <summary>Per-frame wall time and managed allocations, summarised for the run report.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that are not counted for allocations (JIT, first-time set-up).</summary>
    public const int WarmUpFrames = 60;

    readonly List<float> _frameMs = new(4096);
    long _allocatedBytes;
    long _allocationFrames;

    /// <summary>Whether the frames now running count towards allocatedBytesPerFrame; the game narrows it to frames in which a level runs.</summary>
    public Func<bool>? countAllocationsWhen;

    public long frames { get; private set; }

    internal void Record(double milliseconds, long allocatedBytes)
    {
        frames++;
        _frameMs.Add((float)milliseconds);
        if (frames > WarmUpFrames && (countAllocationsWhen == null || countAllocationsWhen()))
        {
            _allocatedBytes += allocatedBytes;
            _allocationFrames++;
        }
    }

    public double allocatedBytesPerFrame => _allocationFrames == 0 ? 0 : (double)_allocatedBytes / _allocationFrames;

    public (double mean, double p50, double p99, double max) FrameMilliseconds()
    {
        if (_frameMs.Count == 0) return (0, 0, 0, 0);
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        double Percentile(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        return (sorted.Average(x => (double)x), Percentile(0.50), Percentile(0.99), sorted[^1]);
    }
}
