namespace Korvelle.Platform.Timing;

/// <summary>
/// Seeded uniform random numbers (PCG32), identical on every machine and runtime for one seed. A sequence number picks
/// one of PCG32's independent streams, so several sources can share a seed without sharing draws.
/// </summary>
public sealed class RandomSource
{
    /// <summary>The stream a source gets without a sequence number of its own.</summary>
    public const ulong DefaultSequence = 721347520444481703UL;
    const ulong Multiplier = 6364136223846793005UL;

    ulong _state;
    readonly ulong _increment;

    public RandomSource(ulong seed, ulong sequence = DefaultSequence)
    {
        _increment = (sequence << 1) | 1UL;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    /// <summary>Where the stream stands: reading it and writing it back later replays the same draws from there.</summary>
    public ulong state
    {
        get => _state;
        set => _state = value;
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + _increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        // Rejection keeps it unbiased.
        uint limit = uint.MaxValue - uint.MaxValue % span;
        uint x;
        do x = NextUInt(); while (x >= limit);
        return min + (int)(x % span);
    }
}
