namespace Korvelle.Platform.Services;

/// <summary>One step of an ad's life at the ad service's stand-in.</summary>
public enum AdStep
{
    /// <summary>The game asked for a load.</summary>
    LoadRequested,
    /// <summary>The load's answer: an ad.</summary>
    Filled,
    /// <summary>The load's answer: no ad (no fill, or the service not initialised).</summary>
    FailedToLoad,
    /// <summary>The ad went on screen (a banner: took the banner place).</summary>
    Shown,
    /// <summary>A show with no loaded ad, or with another ad on screen: nothing was shown.</summary>
    ShowRefused,
    /// <summary>The player followed the ad's link.</summary>
    Clicked,
    /// <summary>The close was reported.</summary>
    Closed,
    /// <summary>A rewarded video reported its reward.</summary>
    RewardPaid,
}

public readonly record struct AdEntry(double time, AdStep step, string unitId);

/// <summary>
/// What the ad service's stand-in was asked and what it did: the last entries in order, and a count of every step per
/// ad unit since the start, exact however long the run.
/// </summary>
public sealed class AdRecord
{
    public const int Capacity = 2048;
    static readonly int StepCount = Enum.GetValues<AdStep>().Length;

    readonly ServiceRecord<AdEntry> _entries = new(Capacity);
    readonly object _lock = new();
    // A game uses three units or so: a short list, and a new row only for a unit not seen before.
    readonly List<(string unitId, int[] counts)> _counts = new();

    internal void Add(double time, AdStep step, string unitId)
    {
        _entries.Add(new AdEntry(time, step, unitId));
        lock (_lock)
        {
            var counts = CountsOf(unitId);
            if (counts == null)
            {
                counts = new int[StepCount];
                _counts.Add((unitId, counts));
            }
            counts[(int)step]++;
        }
    }

    public int Count(AdStep step, string unitId)
    {
        lock (_lock) return CountsOf(unitId)?[(int)step] ?? 0;
    }

    int[]? CountsOf(string unitId)
    {
        foreach (var (unit, counts) in _counts)
            if (unit == unitId) return counts;
        return null;
    }

    /// <summary>The last <see cref="Capacity"/> entries, oldest first.</summary>
    public List<AdEntry> Entries() => _entries.Entries();
}
