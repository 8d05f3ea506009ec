using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using Korvelle.Scene;

namespace Korvelle.Bench;

/// <summary>
/// What the level stream's instantiations allocate, each kind on its own in the real scene while a level runs: the
/// instantiation, its destruction, and the frame between, whose physics step makes the new object's bodies, shapes and
/// springs (handed on from the last one, once warm). A piece with cube groups (their cubes made in its wake-up), a
/// lying cube of the selected skin, a coin burst. Read the allocated bytes; the target is 0.
/// </summary>
[MemoryDiagnoser]
public class InstantiationBench
{
    /// <summary>A piece with three cube groups, gems and a wall.</summary>
    const int PieceWithGroups = 3;
    static readonly Vector3 OffTrack = new(40f, 0f, 0f);

    TemporaryHeadlessHost _bench = null!;
    ObjectTemplate _piece = null!, _cube = null!, _burst = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = RunningScene.JustStarted();
        var resources = _bench.host.resources;
        _piece = resources.LoadTemplate(ResourcePaths.PathPieces + PieceWithGroups)!;
        _cube = resources.LoadTemplate(ResourcePaths.CubeSkins + GameManager.instance.cubePrefab)!;
        _burst = resources.LoadTemplate(ResourcePaths.CoinBurst)!;
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void PieceInAndOut() => InAndOut(_piece);

    [Benchmark]
    public void CubeInAndOut() => InAndOut(_cube);

    [Benchmark]
    public void BurstInAndOut() => InAndOut(_burst);

    void InAndOut(ObjectTemplate template)
    {
        var scene = _bench.host.scene;
        scene.Destroy(scene.Instantiate(template, OffTrack, Quaternion.Identity));
        _bench.host.RunOneFrame(HeadlessHost.FrameSeconds);
    }
}
