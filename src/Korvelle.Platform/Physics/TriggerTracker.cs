namespace Korvelle.Platform.Physics;

/// <summary>
/// Turns each step's trigger overlaps into entries: a pair overlapping now and not in the step before has entered.
/// A pair whose bodies both sleep is not tested by the engine, so it is carried over as still inside.
/// </summary>
internal sealed class TriggerTracker
{
    readonly struct Overlap
    {
        public Overlap(ColliderShape trigger, ColliderShape other) => (this.trigger, this.other) = (trigger, other);
        public ColliderShape trigger { get; }
        public ColliderShape other { get; }

        public bool stillResting => Resting(trigger) && Resting(other);

        static bool Resting(ColliderShape s) => s.owner.body is { IsActive: false } b && s.RigidBody == b;
    }

    Dictionary<long, Overlap> _now = new(64);
    Dictionary<long, Overlap> _before = new(64);

    public ObjectPairList entered { get; } = new();

    /// <summary>Called by the broad-phase filter during the step for each trigger pair that really overlaps.</summary>
    public void Record(ColliderShape trigger, ColliderShape other)
        => _now.TryAdd(new ObjectPair(trigger.owner, other.owner).key, new Overlap(trigger, other));

    /// <summary>Forgets every overlap, as for a world whose bodies all left.</summary>
    public void Clear()
    {
        _now.Clear();
        _before.Clear();
        entered.Clear();
    }

    public void BeginStep()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
        foreach (var (key, overlap) in _before)
            if (overlap.stillResting) _now.TryAdd(key, overlap);
    }

    public void EndStep()
    {
        entered.Clear();
        foreach (var (key, overlap) in _now)
            if (!_before.ContainsKey(key)) entered.Add(overlap.trigger.owner, overlap.other.owner);
        entered.SortDistinct();
    }
}
