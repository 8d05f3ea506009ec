using BenchmarkDotNet.Attributes;
using Korvelle.Game;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Testing;
using Korvelle.Scene;

namespace Korvelle.Bench;

/// <summary>
/// Level set-up and piece streaming in the real scene. Targets: SetLevelAndPlace ≤ 1 ms (it includes the 25 frames
/// until the placements land), StreamOnePiece ≤ 0.25 ms (it includes removing the piece again and one frame), and 0
/// bytes allocated by FrameBetweenPlacements (a frame of a running level).
/// </summary>
[MemoryDiagnoser]
public class LevelSetupBench
{
    /// <summary>The set-up frame is followed by 0.4 s of frames until the three placements land.</summary>
    const int FramesToPlacements = 25;

    TemporaryHeadlessHost _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = RunningScene.JustStarted();
        // A six-piece level, so there are pieces left to stream.
        GameManager.instance.currentLevelPaths = [3, 12, 20, 21, 3, 0];
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void SetLevelAndPlace()
    {
        Track.instance.setLevel();
        _bench.host.RunFrames(FramesToPlacements);
    }

    [Benchmark]
    public void StreamOnePiece()
    {
        var track = Track.instance;
        track.currentActivePathsLength = 3;
        track.positionatePath();
        var pieces = GameManager.instance.track.transform;
        _bench.host.scene.Destroy(pieces.GetChild(pieces.childCount - 1).gameObject);
        _bench.host.RunOneFrame(HeadlessHost.FrameSeconds);
    }

    [Benchmark]
    public void FrameBetweenPlacements() => _bench.host.RunOneFrame(HeadlessHost.FrameSeconds);
}
