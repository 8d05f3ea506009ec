namespace Korvelle.Platform.Timing;

/// <summary>
/// The run's random streams, all from one seed and each on a PCG32 stream of its own, so that drawing more or fewer
/// numbers in one never shifts the others: a change to confetti leaves play and the ads as they were.
/// A replay that starts mid-session captures <see cref="RandomSource.state"/> of each and writes it back.
/// </summary>
public sealed class RandomStreams
{
    // Odd, unrelated sequence numbers; the rules keep the default stream, so they draw what a plain source of the seed draws.
    const ulong EffectsSequence = 0x9E3779B97F4A7C15UL;
    const ulong ServicesSequence = 0xD1B54A32D192ED03UL;

    public RandomStreams(ulong seed)
    {
        rules = new RandomSource(seed);
        effects = new RandomSource(seed, EffectsSequence);
        services = new RandomSource(seed, ServicesSequence);
    }

    /// <summary>Whatever changes play or what the game stores or logs, such as the daily reward's amount.</summary>
    public RandomSource rules { get; }

    /// <summary>Pure looks: particles, outfit colours, the sky, praise words, a shaking gift box.</summary>
    public RandomSource effects { get; }

    /// <summary>The outside services' stand-ins: whether an ad load fills.</summary>
    public RandomSource services { get; }
}
