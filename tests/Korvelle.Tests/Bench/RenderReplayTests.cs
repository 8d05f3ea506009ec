using Korvelle.Bench;
using Korvelle.Backend.Rendering;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;

namespace Korvelle.Tests.Bench;

/// <summary>The render benchmark's pair, a few frames of each side: the replay must draw the game's very picture.</summary>
public class RenderReplayTests
{
    [WindowedFact]
    public void The_bare_replays_draw_the_games_running_frame_pixel_for_pixel()
    {
        using var pair = new RenderPair(finishes: 1);
        var (cubes, particles) = RunningScene.Contents(pair.host);
        Assert.True(cubes >= 5, $"{cubes} cubes on the tower");
        Assert.True(particles > 0, "no confetti in the air");
        var ops = pair.list.commands.ToArray().Select(c => c.op).ToHashSet();
        Assert.Superset(new HashSet<DrawOp> { DrawOp.DrawMesh, DrawOp.SetShaderValue, DrawOp.Vertex2f, DrawOp.MultMatrixf }, ops);

        for (int i = 0; i < 3; i++)
        {
            pair.GameFrame();
            pair.bare.Frame();
        }
        var (game, bare) = pair.Pictures();
        Assert.Equal((0, 0), RenderPair.Difference(game, bare));
        var fromStatic = pair.StaticPicture();
        Assert.Equal((0, 0), RenderPair.Difference(game, fromStatic));

        // The comparison sees a change: the game a moment later (confetti falling, the tower moving) is another picture.
        pair.host.RunFrames(20);
        var (later, replayed) = pair.Pictures();
        Assert.True(RenderPair.Difference(later, bare).pixels > 500);
        foreach (var image in new[] { game, bare, fromStatic, later, replayed }) Raylib.UnloadImage(image);
    }

    [WindowedFact]
    public void A_drawn_frame_allocates_nothing_while_no_draw_list_records()
    {
        using var pair = new RenderPair(finishes: 1);
        for (int i = 0; i < 5; i++) pair.GameFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) pair.GameFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowedFact]
    public void The_playing_benchmark_draws_a_scene_in_motion()
    {
        // It times drawing while the game plays on: between two draws a moment apart the picture must change, or it
        // would time a frozen frame as the other benchmark does.
        using var pair = new RenderPair(finishes: 1);
        var (before, replayed) = pair.Pictures();
        for (int i = 0; i < 30; i++) PlayingRenderBench.PlayAndDraw(pair);
        var (after, replayedAgain) = pair.Pictures();
        var (pixels, _) = RenderPair.Difference(before, after);
        foreach (var image in new[] { before, replayed, after, replayedAgain }) Raylib.UnloadImage(image);
        Assert.True(pixels > 5000, $"only {pixels} pixels changed in half a second of play");
    }
}
