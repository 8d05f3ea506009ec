using Korvelle.Names;
using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Runner;
using Korvelle.Scene.Content;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Runner;

/// <summary>
/// The real scene with a one-round catalogue whose levels are made of pieces built here from piece data (numbered
/// from 90), so a test lays out exactly the walls, hazards, groups and gems it needs.
/// </summary>
public sealed class RunnerFixture : IDisposable
{
    /// <summary>Pieces 90, 91, … in this order, then the finish piece 0; with none given, three empty stretches.</summary>
    public RunnerFixture(params PieceItem[][] pieces)
    {
        if (pieces.Length == 0) pieces = [[], [], []];
        string level = string.Join(",", Enumerable.Range(90, pieces.Length)) + ",0";
        var catalogue = new Rounds
        {
            rounds = [new Round { cubeImagePath = "Cubes/cube2_icon", levels = 3, level_prefabs = [level, level, level], name = "cube2" }],
        };
        game = new GameFixture(catalogue, scene =>
        {
            // The consent dialog would catch the steering drags.
            GameFixture.TermsAccepted(scene);
            var factory = new PieceFactory(new PieceMaterials(), Log.Memory());
            for (int i = 0; i < pieces.Length; i++)
            {
                var data = new PieceData { number = 90 + i, items = pieces[i] };
                scene.host.resources.RegisterTemplate(ResourcePaths.PathPieces + data.number, new ObjectTemplate("Piece" + data.number, () => factory.Build(data)));
            }
        });
        game.StartUp();
    }

    public GameFixture game { get; }
    public TemporaryHeadlessHost test => game.test;
    public GameManager gm => game.game;
    public PlayerController runner => PlayerController.instance;
    public Transform tower => runner.collectibleTower.transform;
    public SceneObject character => tower.GetChild(0).gameObject;
    public int cubes => tower.childCount - 1;

    /// <summary>Taps to play and waits out the tutorial: the tower runs with its first cube.</summary>
    public RunnerFixture Running()
    {
        game.ui.StartGame();
        test.Seconds(2.05);
        return this;
    }

    /// <summary>Gives the tower <paramref name="count"/> more cubes at once, as a group would, and lets them settle.</summary>
    public void AddCubes(int count, double settle = 1.0)
    {
        for (int i = 0; i < count; i++) gm.spawnCube(i + 1);
        test.Seconds(settle);
    }

    public static PieceItem Item(string kind, float x = 0f, float z = 0f, float width = 0.6f, int height = 1, int count = 1) =>
        new() { kind = kind, x = x, z = z, width = width, height = height, count = count };

    public void Dispose() => game.Dispose();
}
