namespace Korvelle.Platform.Physics;

/// <summary>Two physics objects, the one created first as <see cref="first"/>.</summary>
internal readonly struct ObjectPair
{
    public ObjectPair(PhysicsObject a, PhysicsObject b)
    {
        (first, second) = a.id <= b.id ? (a, b) : (b, a);
        key = ((long)first.id << 32) | (uint)second.id;
    }

    public PhysicsObject first { get; }
    public PhysicsObject second { get; }
    /// <summary>Orders pairs by creation of their objects; equal for the same two objects.</summary>
    public long key { get; }
}

/// <summary>
/// The pairs one step produced, put in creation order with repeats removed before dispatch: the engine raises them
/// in an order that varies from run to run, and once per shape pair and body.
/// </summary>
internal sealed class ObjectPairList
{
    readonly List<ObjectPair> _pairs = new(64);

    public int count => _pairs.Count;
    public ObjectPair this[int index] => _pairs[index];

    public void Add(PhysicsObject a, PhysicsObject b) => _pairs.Add(new ObjectPair(a, b));

    public void Clear() => _pairs.Clear();

    /// <summary>Insertion sort (a step's pairs are few and mostly in order already), then drops repeats.</summary>
    public void SortDistinct()
    {
        for (int i = 1; i < _pairs.Count; i++)
        {
            var item = _pairs[i];
            int j = i - 1;
            while (j >= 0 && _pairs[j].key > item.key)
            {
                _pairs[j + 1] = _pairs[j];
                j--;
            }
            _pairs[j + 1] = item;
        }
        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
            if (kept == 0 || _pairs[kept - 1].key != _pairs[i].key) _pairs[kept++] = _pairs[i];
        if (kept < _pairs.Count) _pairs.RemoveRange(kept, _pairs.Count - kept);
    }
}
