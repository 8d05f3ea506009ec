using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Hosting;

/// <summary>The run report's allocation figures: quiet frames, instantiations and the built-in player kept apart.</summary>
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
}
