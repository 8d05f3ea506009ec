using System.Diagnostics;

namespace Korvelle.Bench;

/// <summary>
/// Prints the paired ratio of a running frame to the bare Jitter2 step of the same bodies (<see cref="SimulationPair"/>),
/// block by block, with what each world held at the end of each block. Target: ratio at most 1.5.
/// </summary>
public static class SimulationRatio
{
    const int WarmUpFrames = 300;
    const int Blocks = 20;
    const int FramesPerBlock = 200;

    public static int Run()
    {
        using var pair = new SimulationPair();
        pair.Run(WarmUpFrames);
        var ratios = new List<double>();
        long gameTotal = 0, bareTotal = 0;
        for (int i = 0; i < Blocks; i++)
        {
            var (game, bare) = pair.Run(FramesPerBlock);
            gameTotal += game;
            bareTotal += bare;
            ratios.Add((double)game / bare);
            Console.WriteLine($"block {i,2}: game {Micro(game, FramesPerBlock),6:F1} µs, bare Jitter2 {Micro(bare, FramesPerBlock),6:F1} µs, "
                              + $"ratio {ratios[^1]:F2}; game {pair.GameCounts}, bare {pair.BareCounts} (bodies, awake, contacts, springs)");
        }
        ratios.Sort();
        int frames = Blocks * FramesPerBlock;
        Console.WriteLine($"over {frames} frames: game {Micro(gameTotal, frames):F1} µs, bare Jitter2 {Micro(bareTotal, frames):F1} µs per frame; "
                          + $"ratio {(double)gameTotal / bareTotal:F2} overall, median block {ratios[Blocks / 2]:F2} (target ≤ 1.5)");
        return 0;
    }

    static double Micro(long ticks, int frames) => ticks * 1e6 / Stopwatch.Frequency / frames;
}
