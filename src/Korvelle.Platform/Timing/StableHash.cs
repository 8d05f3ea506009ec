using System.Numerics;

namespace Korvelle.Platform.Timing;

/// <summary>
/// FNV-1a over 64 bits, fed value by value in little-endian byte order: the same bytes give the same value in every
/// process and on every machine, unlike <see cref="HashCode"/>, which is seeded afresh in each process.
/// </summary>
public struct StableHash : IStateHash
{
    const ulong OffsetBasis = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    ulong _value;

    public StableHash() => _value = OffsetBasis;

    public readonly ulong value => _value;

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++, v >>= 8)
        {
            _value ^= v & 0xFF;
            _value *= Prime;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);

    public void Add(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            _value ^= b;
            _value *= Prime;
        }
    }

    public void Add(bool v) => Add(v ? 1UL : 0UL);
    /// <summary>The float's bits, so a pose that moved by the last bit changes the hash.</summary>
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }
}
