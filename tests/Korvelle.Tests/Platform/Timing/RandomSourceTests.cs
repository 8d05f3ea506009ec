/*
 * Checks that RandomSource repeats its draws for a seed, keeps to its ranges and matches the PCG32
 * reference, and that RandomStreams gives separate sources whose position can be saved and
 * restored through state. Draws are taken with lazy queries, and ToArray fixes them once;
 * enumerating such a query again would draw new numbers.
 */
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Timing;

public class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_ranges_hold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var seqA = Enumerable.Range(0, 100).Select(_ => a.Range(0, 12)).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 100).Select(_ => b.Range(0, 12)).ToArray());
        Assert.NotEqual(seqA, Enumerable.Range(0, 100).Select(_ => c.Range(0, 12)).ToArray());

        // The upper bound of an integer range is left out: Range(0, 12) gives 0 to 11, and the
        // next line needs all twelve to turn up in these 100 draws.
        Assert.All(seqA, v => Assert.InRange(v, 0, 11));
        Assert.Equal(12, seqA.Distinct().Count());
        for (int i = 0; i < 1000; i++) Assert.InRange(a.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        // An empty integer range gives its lower bound instead of throwing.
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void It_draws_what_the_published_generator_draws_for_a_seed_and_a_sequence()
    {
        // The first outputs of PCG32's reference demo (seed 42, sequence 54): the same on every machine and runtime.
        var pcg = new RandomSource(42, sequence: 54);
        uint[] reference = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        Assert.Equal(reference, reference.Select(_ => pcg.NextUInt()).ToArray());
    }

    [Fact]
    public void A_state_written_back_replays_the_same_draws_also_on_another_source_of_the_stream()
    {
        var streams = new RandomStreams(5);
        // One draw first, so the saved state is a point inside the sequence and not its start.
        streams.rules.NextUInt();
        ulong saved = streams.rules.state;
        var first = Enumerable.Range(0, 8).Select(_ => streams.rules.Range(0, 1000)).ToArray();

        streams.rules.state = saved;
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => streams.rules.Range(0, 1000)).ToArray());
        // Another seed, yet the same draws once the state is set. This holds only while nothing
        // but state carries the seed's influence on the rules stream.
        var fresh = new RandomStreams(99);
        fresh.rules.state = saved;
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => fresh.rules.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void The_streams_of_one_seed_draw_apart_from_each_other()
    {
        var streams = new RandomStreams(1);
        var drawn = new[] { streams.rules, streams.effects, streams.services }
            .Select(s => string.Join(',', Enumerable.Range(0, 4).Select(_ => s.NextUInt())))
            .ToArray();
        Assert.Equal(3, drawn.Distinct().Count());
    }
}
