using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Hosting;

/// <summary>
/// The run report's frame figures: times over every frame however long the run, and the allocations of quiet frames,
/// instantiations and the built-in player kept apart.
/// </summary>
public class FrameStatsTests
{
    const int Every = 10;
    const int FrameBytes = 500, TemplateBytes = 2000, PlayerBytes = 3000;
    /// <summary>An array's header and length, and the objects a template's tree is made of, on top of the payload.</summary>
    const int Slack = 1200;

    sealed class Payload : Behaviour
    {
        public byte[] bytes = [];
    }

    /// <summary>Allocates a known amount every frame and instantiates a template every tenth.</summary>
    sealed class Spawner : Behaviour
    {
        public byte[] last = [];
        int _frame;
        static readonly ObjectTemplate Template = new("payload", () =>
        {
            var o = new SceneObject("payload");
            o.AddComponent(new Payload { bytes = new byte[TemplateBytes] });
            return o;
        });

        public override void Update()
        {
            last = new byte[FrameBytes];
            if (++_frame % Every == 0) Instantiate(Template);
        }
    }

    sealed class HungryPlayer : IInputScript
    {
        public byte[] last = [];
        public void Fill(ref InputFrame frame) => last = new byte[PlayerBytes];
    }

    [Fact]
    public void Frames_that_instantiate_are_set_apart_and_the_players_bytes_counted_on_their_own()
    {
        using var t = new TemporaryHeadlessHost(scene => scene.Add(new SceneObject("spawner")).AddComponent<Spawner>());
        t.host.inputScript = new HungryPlayer();
        // The first frames are not counted; start counting on a frame that instantiates nothing.
        t.Frames(FrameStats.WarmUpFrames);
        t.Frames(100);
        var stats = t.host.stats;

        Assert.Equal(10, stats.instantiatingFrames);
        Assert.Equal(10, stats.instantiations);
        Assert.Equal(90, stats.quietFrames);
        Assert.InRange(stats.bytesPerInstantiation, TemplateBytes, TemplateBytes + Slack);
        Assert.InRange(stats.bytesPerQuietFrame, FrameBytes, FrameBytes + 100);
        Assert.InRange(stats.bytesBesideInstantiationPerFrame, FrameBytes, FrameBytes + 100);
        Assert.InRange(stats.playerBytesPerFrame, PlayerBytes, PlayerBytes + 100);
        Assert.InRange(stats.allocatedBytesPerFrame, PlayerBytes + FrameBytes + TemplateBytes / Every, PlayerBytes + FrameBytes + (TemplateBytes + Slack) / Every + 200);
    }

    public static TheoryData<string> Runs => new() { "slow start, long run", "spread", "one frame", "out of range" };

    static double[] Frames(string run) => run switch
    {
        // A first stretch of slow frames followed by more quick ones than a window of recent frames would hold.
        "slow start, long run" => [.. Enumerable.Repeat(5.0, 2000), .. Enumerable.Range(0, 100_000).Select(i => 0.08 + i % 7 * 0.01)],
        "spread" => [.. Enumerable.Range(0, 5000).Select(i => 0.05 * Math.Pow(1.0014, i))],
        "one frame" => [64.5],
        "out of range" => [0, 1e-5, 0.2, 0.2, 0.3, 1e6],
        _ => throw new ArgumentException(run),
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Frame_times_cover_every_frame(string run)
    {
        var times = Frames(run);
        var histogram = new FrameTimeHistogram();
        foreach (var ms in times) histogram.Add(ms);

        var sorted = times.Order().ToArray();
        double Exact(double p) => sorted[Math.Max(1, (int)Math.Ceiling(p * sorted.Length)) - 1];
        Assert.Equal(times.Length, histogram.count);
        Assert.Equal(times.Average(), histogram.mean, 1e-9);
        Assert.Equal(sorted[^1], histogram.max);
        foreach (var p in new[] { 0.5, 0.99 })
            Assert.True(Math.Abs(histogram.Percentile(p) - Exact(p)) <= Exact(p) * 0.003 + 1e-3,
                $"p{p * 100}: {histogram.Percentile(p)} against {Exact(p)}");
    }
}
