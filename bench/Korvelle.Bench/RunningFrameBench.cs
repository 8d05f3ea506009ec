using Korvelle.Names;
using BenchmarkDotNet.Attributes;
using Korvelle.Game;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Runner;
using Korvelle.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;

namespace Korvelle.Bench;

/// <summary>
/// One headless frame of the real game while a level runs, with 20 cubes on the tower: input, the run step, the camera,
/// every stack behaviour, piece streaming and the physics of the column, its rider and the track. The level is a long
/// stretch of plain pieces, so the run goes on for the whole measurement. Targets: mean at most 0.5 ms, p99 at most
/// 2 ms, 0 bytes allocated per frame. Compare with <see cref="PhysicsStepBench"/>'s direct Jitter2 step of a like column.
/// </summary>
[MemoryDiagnoser]
public class RunningFrameBench
{
    const int Cubes = 20;
    const int Pieces = 600;
    const int PlainPiece = 90;

    TemporaryContent _content = null!;
    TemporaryHeadlessHost _bench = null!;

    public HeadlessHost host => _bench.host;

    [GlobalSetup]
    public void Setup()
    {
        _content = new TemporaryContent(Path.Combine(AppContext.BaseDirectory, "Content"));
        var level = string.Join(",", Enumerable.Repeat(PlainPiece, Pieces)) + ",0";
        var catalogue = new Rounds { rounds = [new Round { cubeImagePath = "Cubes/cube2_icon", levels = 1, level_prefabs = [level], name = "cube2" }] };
        _content.WriteText(ResourcePaths.LevelCatalogue, Json.Serialize(catalogue, indented: true));

        _bench = new TemporaryHeadlessHost(scene =>
        {
            SceneBuilder.Build(scene);
            var factory = new PieceFactory(new PieceMaterials(), scene.host.log);
            var plain = new PieceData { number = PlainPiece };
            scene.host.resources.RegisterTemplate(ResourcePaths.PathPieces + PlainPiece, new ObjectTemplate("Piece" + PlainPiece, () => factory.Build(plain)));
        }, contentRoot: _content.root, keepLogLines: false);

        var host = _bench.host;
        host.RunSeconds(0.5);
        UIManager.instance.StartGame();
        host.RunSeconds(2.1);
        for (int i = 1; i < Cubes; i++) GameManager.instance.spawnCube(i);
        host.RunSeconds(3);
        if (PlayerController.instance.collectibleTower.transform.childCount != Cubes + 1 || !GameManager.instance.gameHasStarted)
            throw new InvalidOperationException("the run did not reach a 20-cube stack");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
        _content.Dispose();
    }

    [Benchmark]
    public void RunningFrame() => _bench.host.RunOneFrame(HeadlessHost.FrameSeconds);
}
