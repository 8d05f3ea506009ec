using System.Runtime.InteropServices;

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

    readonly ServiceRecord<AdEntry> _entries = new(Capacity);
    readonly object _lock = new();
    readonly Dictionary<(AdStep, string), int> _counts = new();

    internal void Add(double time, AdStep step, string unitId)
    {
        _entries.Add(new AdEntry(time, step, unitId));
        lock (_lock) CollectionsMarshal.GetValueRefOrAddDefault(_counts, (step, unitId), out _)++;
    }

    public int Count(AdStep step, string unitId)
    {
        lock (_lock) return _counts.GetValueOrDefault((step, unitId));
    }

    /// <summary>The last <see cref="Capacity"/> entries, oldest first.</summary>
    public List<AdEntry> Entries() => _entries.Entries();
}
