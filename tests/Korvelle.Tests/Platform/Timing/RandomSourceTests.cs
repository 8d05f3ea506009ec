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

        Assert.All(seqA, v => Assert.InRange(v, 0, 11));
        Assert.Equal(12, seqA.Distinct().Count());
        for (int i = 0; i < 1000; i++) Assert.InRange(a.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        Assert.Equal(7, a.Range(7, 7));
    }
}
