namespace Korvelle.Platform.Services;

/// <summary>
/// The last entries a service stand-in wrote about what it was asked and what it did, oldest first, safe from any
/// thread. The ring is allocated once, so writing an entry allocates nothing; past its capacity the oldest give way.
/// </summary>
public sealed class ServiceRecord<T>
{
    readonly object _lock = new();
    readonly T[] _ring;
    long _written;

    public ServiceRecord(int capacity) => _ring = new T[capacity];

    internal void Add(in T entry)
    {
        lock (_lock)
        {
            _ring[_written % _ring.Length] = entry;
            _written++;
        }
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public List<T> Entries()
    {
        lock (_lock)
        {
            int kept = (int)Math.Min(_written, _ring.Length);
            var list = new List<T>(kept);
            for (long i = _written - kept; i < _written; i++) list.Add(_ring[i % _ring.Length]);
            return list;
        }
    }
}
