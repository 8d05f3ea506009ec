namespace Korvelle.Platform.Hosting;

/// <summary>
/// Frame times of a whole run in a fixed set of buckets, each 0.5 % wider than the one before, from a microsecond to
/// beyond a minute: the mean and the maximum are exact, a percentile is its bucket's middle (within 0.25 % of the
/// frame time it stands for), and adding a frame never allocates however long the run.
/// </summary>
public sealed class FrameTimeHistogram
{
    const double SmallestMs = 0.001;
    const double Step = 1.005;
    const int Buckets = 3700;
    static readonly double LogStep = Math.Log(Step);

    readonly long[] _counts = new long[Buckets];
    double _sumMs, _minMs = double.MaxValue, _maxMs;

    public long count { get; private set; }

    public void Add(double milliseconds)
    {
        count++;
        _sumMs += milliseconds;
        _minMs = Math.Min(_minMs, milliseconds);
        _maxMs = Math.Max(_maxMs, milliseconds);
        _counts[Bucket(milliseconds)]++;
    }

    static int Bucket(double milliseconds) =>
        milliseconds <= SmallestMs ? 0 : (int)Math.Min(Buckets - 1, Math.Log(milliseconds / SmallestMs) / LogStep);

    public double mean => count == 0 ? 0 : _sumMs / count;
    public double max => _maxMs;

    /// <summary>The time that <paramref name="fraction"/> of the frames took at most (the frame at that rank, counted from the quickest).</summary>
    public double Percentile(double fraction)
    {
        if (count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * count));
        long seen = 0;
        int i = 0;
        for (; i < Buckets - 1; i++)
        {
            seen += _counts[i];
            if (seen >= rank) break;
        }
        // The last bucket is open above: the longest frame stands for it.
        if (i == Buckets - 1) return _maxMs;
        return Math.Clamp(SmallestMs * Math.Exp((i + 0.5) * LogStep), _minMs, _maxMs);
    }
}
