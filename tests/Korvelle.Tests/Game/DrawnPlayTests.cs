using System.Numerics;
using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Testing;
using Korvelle.Scene;

namespace Korvelle.Tests.Game;

/// <summary>The game as played, collected for drawing every frame: what a drawer keeps from frame to frame must never go stale.</summary>
public class DrawnPlayTests
{
    [Fact]
    public void A_queue_kept_through_play_collects_every_frame_as_a_fresh_queue_does()
    {
        // Two runs of the built-in player: the home screen, the tower growing and shedding cubes, gems taken, pieces
        // streamed in and out, the finish and the next level's start.
        using var test = new TemporaryHeadlessHost(SceneBuilder.Build, seed: 5, keepLogLines: false);
        var tally = new RunTally(test.host);
        test.host.inputScript = new AutoPlayer(test.host);
        var kept = new DrawQueue();
        int frames = 0, moving = 0;
        Matrix4x4[] lastWorlds = [];
        while (tally.runsEnded < 2)
        {
            Assert.True(frames < 60 * 400, $"{tally.runsEnded} runs ended in {frames} frames");
            test.host.RunFrames(1);
            frames++;
            var registry = test.scene.GetSystem<RendererRegistry>();
            var eye = registry.mainCamera?.transform.position ?? Vector3.Zero;
            kept.Collect(registry, eye);
            var fresh = new DrawQueue();
            fresh.Collect(registry, eye);
            AssertSame(fresh.opaque, kept.opaque, $"frame {frames}, opaque");
            AssertSame(fresh.blended, kept.blended, $"frame {frames}, see-through");
            var worlds = kept.opaque.ToArray().Select(e => e.world).ToArray();
            if (!worlds.SequenceEqual(lastWorlds)) moving++;
            lastWorlds = worlds;
        }
        // The comparison saw a scene in motion, not one standing still.
        Assert.True(moving > frames / 2, $"the opaque meshes changed in only {moving} of {frames} frames");
    }

    static void AssertSame(ReadOnlySpan<DrawQueue.Entry> fresh, ReadOnlySpan<DrawQueue.Entry> kept, string where)
    {
        Assert.True(fresh.Length == kept.Length, $"{where}: {kept.Length} entries, a fresh queue has {fresh.Length}");
        for (int i = 0; i < fresh.Length; i++)
        {
            ref readonly var a = ref fresh[i];
            ref readonly var b = ref kept[i];
            Assert.True(a.renderer == b.renderer && a.world == b.world && a.farthest.Equals(b.farthest) && a.shape == b.shape
                && a.color == b.color && a.emission.Equals(b.emission) && a.picturePath == b.picturePath,
                $"{where}: entry {i} ({b.renderer.gameObject.name}) differs from a fresh queue's ({a.renderer.gameObject.name})");
        }
    }
}
