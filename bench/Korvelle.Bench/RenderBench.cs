using Korvelle.Backend.Hosting;
using System.Diagnostics;
using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>
/// Frame rate of the game's renderer drawing a running level's frame (the third level's finish: a tall stack, the
/// finish confetti, track, gems, character, HUD) against a bare raylib loop replaying the draw list recorded from that
/// frame (see <see cref="RenderPair"/>) and the same list drawn from static buffers, in alternating blocks in one
/// window. Needs a display (xvfb-run -a). The world alone, without the overlay, is timed the same way, from the game's
/// world drawer and from static buffers, which gives the overlay's share of the frame.
/// Targets: at least 0.9 of the bare loop and 0.95 of static buffers, at least 400 fps, 0 managed bytes per frame.
/// </summary>
public static class RenderBench
{
    const int Finishes = 3;
    const double BlockSeconds = 1.5;
    const int Rounds = 8;
    const int WarmUpFrames = 200;

    public static int Run(string? screenshot)
    {
        if (!RaylibWindow.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"render benchmark: {reason}");
            return 1;
        }
        using var pair = new RenderPair(Finishes);
        var (cubes, particles) = RunningScene.Contents(pair.host);
        Console.WriteLine($"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, renderer {Rlgl.GetVersion()}");
        Console.WriteLine($"scene: finish of level {Finishes}, {cubes} cubes on the tower, {particles} confetti pieces");
        Console.WriteLine($"draw list: {Describe(pair.list)}");

        var (game, bare) = pair.Pictures();
        var (pixels, largest) = RenderPair.Difference(game, bare);
        Console.WriteLine($"pictures: {pixels} of {game.Width * game.Height} pixels differ, largest channel difference {largest}");
        var fixedPicture = pair.StaticPicture();
        var (fixedPixels, fixedLargest) = RenderPair.Difference(game, fixedPicture);
        Console.WriteLine($"static buffers: {fixedPixels} pixels differ from the game's, largest channel difference {fixedLargest}");
        Raylib.UnloadImage(fixedPicture);
        var (world, worldFixed) = pair.WorldPictures();
        var (worldPixels, worldLargest) = RenderPair.Difference(world, worldFixed);
        Console.WriteLine($"world alone: {worldPixels} pixels of its static buffers differ from the game's, largest channel difference {worldLargest}");
        Raylib.UnloadImage(world);
        Raylib.UnloadImage(worldFixed);
        if (screenshot != null && !Raylib.ExportImage(game, screenshot)) Console.Error.WriteLine($"render benchmark: cannot write '{screenshot}'");
        Raylib.UnloadImage(game);
        Raylib.UnloadImage(bare);

        for (int i = 0; i < WarmUpFrames; i++)
        {
            pair.GameFrame();
            pair.bare.Frame();
            pair.fromStaticBuffers.Frame();
            pair.WorldFrame();
            pair.worldFromStaticBuffers.Frame();
        }
        var gameFps = new List<double>();
        var bareFps = new List<double>();
        var staticFps = new List<double>();
        var ratios = new List<double>();
        var staticRatios = new List<double>();
        var bytes = new List<double>();
        var gameCpu = new List<double>();
        var bareCpu = new List<double>();
        var staticCpu = new List<double>();
        var worldFps = new List<double>();
        var worldStaticFps = new List<double>();
        var shares = new List<double>();
        var staticShares = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // The order flips every round, so a drift in the machine's load favours neither side.
            Block b, g, f, w, wf;
            if (round % 2 == 0)
            {
                wf = Measure(pair.worldFromStaticBuffers.Frame);
                f = Measure(pair.fromStaticBuffers.Frame);
                b = Measure(pair.bare.Frame);
                g = Measure(pair.GameFrame);
                w = Measure(pair.WorldFrame);
            }
            else
            {
                w = Measure(pair.WorldFrame);
                g = Measure(pair.GameFrame);
                b = Measure(pair.bare.Frame);
                f = Measure(pair.fromStaticBuffers.Frame);
                wf = Measure(pair.worldFromStaticBuffers.Frame);
            }
            worldFps.Add(w.fps);
            worldStaticFps.Add(wf.fps);
            // The overlay's share of the frame's time: 1 − (time without it) / (time with it).
            shares.Add(1 - g.fps / w.fps);
            staticShares.Add(1 - f.fps / wf.fps);
            staticFps.Add(f.fps);
            staticRatios.Add(g.fps / f.fps);
            gameFps.Add(g.fps);
            bareFps.Add(b.fps);
            ratios.Add(g.fps / b.fps);
            bytes.Add(g.bytesPerFrame);
            gameCpu.Add(g.cpuMicroseconds);
            bareCpu.Add(b.cpuMicroseconds);
            staticCpu.Add(f.cpuMicroseconds);
        }
        Row("game renderer", gameFps, "F0", " fps");
        Row("bare replay", bareFps, "F0", " fps");
        Row("static buffers", staticFps, "F0", " fps");
        Row("ratio per round", ratios, "F3", "");
        Row("against static buffers", staticRatios, "F3", "");
        Row("world alone, game's drawer", worldFps, "F0", " fps");
        Row("world alone, static buffers", worldStaticFps, "F0", " fps");
        Row("overlay's share of the frame, game", shares, "F3", "");
        Row("overlay's share of the frame, static buffers", staticShares, "F3", "");
        Console.WriteLine($"main thread's CPU per frame: game {Median(gameCpu):F0} µs, bare {Median(bareCpu):F0} µs (medians; the layer's share {Median(gameCpu) - Median(bareCpu):F0} µs), static buffers {Median(staticCpu):F0} µs");
        Console.WriteLine($"managed bytes per game frame: {string.Join(", ", bytes.Select(v => v.ToString("0.###")))}");
        return 0;
    }

    /// <summary>One line of a figure: every round's value, then their median.</summary>
    static void Row(string label, List<double> values, string format, string unit) =>
        Console.WriteLine($"{label}: {string.Join(", ", values.Select(v => v.ToString(format)))}{unit} (median {Median(values).ToString(format)})");

    static string Describe(DrawList list)
    {
        int immediate = 0, textures = 0, meshVertices = 0;
        foreach (ref readonly var c in list.commands)
        {
            if (c.op is DrawOp.Vertex2f or DrawOp.Vertex3f) immediate++;
            if (c.op == DrawOp.SetTexture) textures++;
        }
        foreach (var m in list.meshes) meshVertices += m.vertexCount;
        return $"{list.commands.Length} calls; {list.meshes.Count} batch draws of {meshVertices} vertices; {immediate} immediate vertices; {textures} texture binds";
    }

    readonly record struct Block(double fps, double bytesPerFrame, double cpuMicroseconds);

    static Block Measure(Action frame)
    {
        int frames = 0;
        // A timestamp, not a Stopwatch object: the measurement itself must not count as the frames' allocation.
        long start = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long cpu0 = ThreadCpu.Nanoseconds();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < BlockSeconds)
        {
            frame();
            frames++;
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long cpu = ThreadCpu.Nanoseconds() - cpu0;
        return new Block(frames / seconds, (double)(GC.GetAllocatedBytesForCurrentThread() - a0) / frames, cpu / 1000.0 / frames);
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
