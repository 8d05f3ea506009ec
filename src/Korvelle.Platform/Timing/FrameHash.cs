using System.Numerics;

namespace Korvelle.Platform.Timing;

/// <summary>
/// A quick 64-bit hash fed whole values, one multiply for each 64 bits, for a fingerprint taken every frame. Each
/// value's step is a bijection of the state, so a value that differs always gives another state; the end mixes every
/// bit into every other, so any 32 bits of <see cref="value"/> serve. The same values give the same value in every
/// process and on every machine.
/// </summary>
public struct FrameHash : IStateHash
{
    const ulong Multiplier = 0x9E3779B97F4A7C15UL;

    ulong _state;

    public FrameHash() => _state = 0x243F6A8885A308D3UL;

    public readonly ulong value
    {
        get
        {
            ulong h = _state;
            h ^= h >> 33;
            h *= 0xFF51AFD7ED558CCDUL;
            h ^= h >> 33;
            h *= 0xC4CEB9FE1A85EC53UL;
            return h ^ h >> 33;
        }
    }

    public void Add(ulong v)
    {
        _state = (_state ^ v) * Multiplier;
        _state ^= _state >> 32;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    /// <summary>The float's bits, so a pose that moved by the last bit changes the hash.</summary>
    public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(Pair(v.X, v.Y));
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(Pair(q.X, q.Y));
        Add(Pair(q.Z, q.W));
    }

    static ulong Pair(float a, float b) => (uint)BitConverter.SingleToInt32Bits(a) | (ulong)(uint)BitConverter.SingleToInt32Bits(b) << 32;
}
