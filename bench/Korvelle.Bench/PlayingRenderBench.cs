using Korvelle.Backend.Hosting;
using Korvelle.Backend.Overlay;
using Korvelle.Backend.Rendering;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// The game's renderer while the game plays: the built-in player runs on from the first level's finish, and every game
/// frame is drawn, so the tower, the camera, the pickups and the particles move between draws as they do in play (the
/// frozen frame of <see cref="RenderBench"/> lets whatever keeps still from frame to frame flatter it). Only the
/// drawing is timed, in the main thread's CPU: the play is the same in every build (the same seed and input), so two
/// builds compare frame by frame. Blocks that time the whole drawn frame alternate with blocks that time one layer
/// alone, which the whole frame's noise hides: collecting the renderers (a draw queue of the bench's own, run between
/// the game's frame and its drawing, where the game's drawer would run it), and the overlay (laid out, its sprites
/// brought up to date and drawn by an overlay drawer of the bench's own, in frames that draw nothing else). Needs a
/// display (xvfb-run -a).
/// </summary>
public static class PlayingRenderBench
{
    const int WarmUpFrames = 300;
    const int FramesPerBlock = 300;

    public static int Run(int blocks)
    {
        if (!RaylibWindow.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"playing render benchmark: {reason}");
            return 1;
        }
        using var pair = new RenderPair(finishes: 1);
        for (int i = 0; i < WarmUpFrames; i++) PlayAndDraw(pair);
        var cpu = new List<double>();
        var fps = new List<double>();
        var bytes = new List<double>();
        var collecting = new List<double>();
        var overlaying = new List<double>();
        var queue = new DrawQueue();
        using var textures = new TextureCache(pair.host.log);
        using var overlay = new OverlayDrawer(new OverlayFont(pair.host.resources.contentRoot, pair.host.log), textures);
        for (int b = 0; b < blocks; b++)
        {
            overlaying.Add(MeasureOverlay(pair, overlay));
            var block = Measure(pair);
            cpu.Add(block.cpuMicroseconds);
            fps.Add(block.fps);
            bytes.Add(block.bytesPerFrame);
            collecting.Add(MeasureCollecting(pair, queue));
        }
        Console.WriteLine($"playing, {blocks} blocks of {FramesPerBlock} drawn game frames after {WarmUpFrames} (game time {pair.host.clock.timeAsDouble:F1} s at the end)");
        Console.WriteLine($"main thread's CPU per drawn frame: {string.Join(", ", cpu.Select(v => v.ToString("F0")))} µs (median {RenderBench.Median(cpu):F0}, mean {cpu.Average():F0})");
        Console.WriteLine($"drawing alone: {string.Join(", ", fps.Select(v => v.ToString("F0")))} fps (median {RenderBench.Median(fps):F0})");
        Console.WriteLine($"collecting the renderers, in the frame's place: {string.Join(", ", collecting.Select(v => v.ToString("F1")))} µs (median {RenderBench.Median(collecting):F1}, mean {collecting.Average():F1})");
        Console.WriteLine($"the overlay alone: {string.Join(", ", overlaying.Select(v => v.ToString("F1")))} µs (median {RenderBench.Median(overlaying):F1}, mean {overlaying.Average():F1})");
        Console.WriteLine($"managed bytes per drawn frame: {string.Join(", ", bytes.Select(v => v.ToString("0.###")))}");
        return 0;
    }

    readonly record struct Block(double cpuMicroseconds, double fps, double bytesPerFrame);

    /// <summary>Plays and draws a block of frames, counting the drawing alone.</summary>
    static Block Measure(RenderPair pair)
    {
        long cpu = 0, ticks = 0, allocated = 0;
        for (int i = 0; i < FramesPerBlock; i++)
        {
            pair.host.RunFrames(1);
            long start = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long cpu0 = ThreadCpu.Nanoseconds();
            pair.GameFrame();
            cpu += ThreadCpu.Nanoseconds() - cpu0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            ticks += Stopwatch.GetTimestamp() - start;
        }
        return new Block(cpu / 1000.0 / FramesPerBlock, FramesPerBlock / ((double)ticks / Stopwatch.Frequency), (double)allocated / FramesPerBlock);
    }

    /// <summary>Plays and draws a block of frames, timing only a collection of the renderers before each drawing.</summary>
    static double MeasureCollecting(RenderPair pair, DrawQueue queue)
    {
        long cpu = 0;
        for (int i = 0; i < FramesPerBlock; i++)
        {
            pair.host.RunFrames(1);
            var registry = pair.host.scene.GetSystem<RendererRegistry>();
            var eye = registry.mainCamera?.transform.position ?? default;
            long cpu0 = ThreadCpu.Nanoseconds();
            queue.Collect(registry, eye);
            cpu += ThreadCpu.Nanoseconds() - cpu0;
            pair.GameFrame();
        }
        return cpu / 1000.0 / FramesPerBlock;
    }

    /// <summary>Plays a block of frames, each drawing the overlay alone, timing the overlay's layout, sprites and drawing.</summary>
    static double MeasureOverlay(RenderPair pair, OverlayDrawer overlay)
    {
        long cpu = 0;
        for (int i = 0; i < FramesPerBlock; i++)
        {
            pair.host.RunFrames(1);
            var canvas = pair.host.scene.GetSystem<OverlayCanvas>();
            long cpu0 = ThreadCpu.Nanoseconds();
            canvas.Layout(new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            overlay.PrepareSprites(canvas);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            overlay.Draw(canvas);
            cpu += ThreadCpu.Nanoseconds() - cpu0;
            Raylib.EndDrawing();
        }
        return cpu / 1000.0 / FramesPerBlock;
    }

    /// <summary>One game frame, then its picture.</summary>
    public static void PlayAndDraw(RenderPair pair)
    {
        pair.host.RunFrames(1);
        pair.GameFrame();
    }
}
