using Korvelle.Names;
using Korvelle.Game;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Tests.Game;

/// <summary>The shipped catalogue, pieces and skins, read through the same resources and templates the game uses.</summary>
public class ContentTests
{
    static readonly Log QuietLog = Log.Memory();
    static readonly Resources Shipped = new(Path.Combine(AppContext.BaseDirectory, "Content"), QuietLog);
    static readonly SkinData[] Skins = ContentTemplates.Register(Shipped, QuietLog);
    static readonly Rounds Catalogue = LevelCatalogue.TryLoad(Shipped, QuietLog, out var rounds) ? rounds : new Rounds();

    static SceneObject Piece(int number) => Shipped.LoadTemplate(ResourcePaths.PathPieces + number)!.Build();

    static IEnumerable<int> PieceNumbersInUse() =>
        BuiltInLevels.list.Concat(Catalogue.rounds.SelectMany(r => r.level_prefabs))
            .SelectMany(s => LevelString.Parse(s, QuietLog)).Distinct();

    public static TheoryData<int> AllPieces => new(PieceNumbersInUse().Append(13).Distinct().Order());

    [Fact]
    public void The_content_loads_without_a_logged_error()
    {
        Assert.NotEmpty(Skins);
        Assert.Equal(0, QuietLog.errorCount);
    }

    [Fact]
    public void Every_piece_number_in_use_has_a_template()
    {
        var missing = PieceNumbersInUse().Where(n => !Shipped.HasTemplate(ResourcePaths.PathPieces + n)).ToArray();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_catalogue_holds_five_rounds_that_award_cubes_2_to_6()
    {
        Assert.Equal(5, Catalogue.rounds.Length);
        for (int r = 0; r < Catalogue.rounds.Length; r++)
        {
            var round = Catalogue.rounds[r];
            Assert.InRange(round.levels, 3, 5);
            Assert.True(round.level_prefabs.Length >= round.levels, $"round {r} lists fewer levels than it plays");
            foreach (var level in round.level_prefabs.Take(round.levels))
            {
                var pieces = LevelString.Parse(level, QuietLog);
                Assert.Equal(0, pieces[^1]);
                Assert.DoesNotContain(0, pieces[..^1]);
            }
            Assert.Equal($"cube{r + 2}", round.name);
            Assert.True(Shipped.HasTemplate(ResourcePaths.CubeSkins + round.name), $"round {r} awards '{round.name}', which has no skin");
            Assert.Equal(round.name, Skins[r + 1].name);
            Assert.NotNull(Shipped.LoadPicture(round.cubeImagePath));
        }
    }

    [Fact]
    public void Later_rounds_hold_more_hazards_per_level()
    {
        double Hazard(Round round) => round.level_prefabs.Take(round.levels)
            .Average(level => LevelString.Parse(level, QuietLog).Sum(n => Piece(n).SelfAndDescendants().Count(o => o.tag is Tags.Bad or Tags.BadStop)));
        var perRound = Catalogue.rounds.Select(Hazard).ToArray();
        for (int r = 1; r < perRound.Length; r++) Assert.True(perRound[r] > perRound[r - 1], $"round {r} is no harder than round {r - 1}");
    }

    [Fact]
    public void Skins_are_at_least_fifteen_distinct_looks_led_by_the_default()
    {
        Assert.True(Skins.Length >= 15);
        Assert.Equal(ResourcePaths.FirstSkin, Skins[0].name);
        Assert.Equal(Color.FromHex("#FFC21A"), Color.FromHex(Skins[0].color));
        Assert.Equal(Skins.Length, Skins.Select(s => (s.pattern, s.color.ToUpperInvariant(), s.second.ToUpperInvariant())).Distinct().Count());
        Assert.Equal(Skins.Length, Skins.Select(s => s.name).Distinct().Count());
        foreach (var skin in Skins)
        {
            var cube = Shipped.LoadTemplate(ResourcePaths.CubeSkins + skin.name)!.Build();
            Assert.Equal(skin.name, cube.name);
            Assert.NotNull(cube.GetComponent<RigidBody>());
            Assert.NotNull(cube.GetComponent<SpringJoint>());
            Assert.False(cube.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(cube.GetComponent<StackController>());
            Assert.NotNull(Shipped.LoadPicture(cube.GetComponent<MeshRenderer>()!.sharedMaterial.picturePath!));
            Assert.NotNull(Shipped.LoadPicture(skin.iconPath));
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Every_piece_is_a_track_stretch_with_one_path_volume_and_content_inside_the_track(int number)
    {
        var piece = Piece(number);
        var all = piece.SelfAndDescendants().ToList();

        var path = Assert.Single(all, o => o.CompareTag(Tags.Path));
        Assert.True(path.GetComponent<BoxCollider>()!.isTrigger);
        var floor = all.Single(o => o.name == ObjectNames.Floor).GetComponent<BoxCollider>()!;
        Assert.Equal(Track.PieceLength, floor.size.Z);
        Assert.Equal(PieceFactory.Width, floor.size.X);
        Assert.Equal(0f, floor.transform.localPosition.Z);

        foreach (var group in all.Select(o => o.GetComponent<CollectibleGroupCollision>()).OfType<CollectibleGroupCollision>())
            Assert.InRange(group.childrenCount, 1, 5);
        foreach (var wall in all.Where(o => o.CompareTag(Tags.BadStop)).Select(o => o.GetComponent<BoxCollider>()!))
            Assert.Contains(wall.size.Y, new[] { 1f, 2f, 3f, 4f });
        foreach (var thing in all.Where(o => o.tag is Tags.Bad or Tags.BadStop or Tags.Gem || o.name == ObjectNames.CubeGroup))
        {
            var x = thing.transform.localPosition.X;
            var halfWidth = (thing.GetComponent<BoxCollider>()?.size.X ?? 0f) / 2f;
            Assert.InRange(MathF.Abs(x) + halfWidth, 0f, PieceFactory.Width / 2f + 1e-4f);
            Assert.InRange(thing.transform.localPosition.Z, -Track.PieceLength / 2f, Track.PieceLength / 2f);
        }
        if (number != 0)
        {
            Assert.Contains(all, o => o.name == ObjectNames.CubeGroup);
            Assert.Contains(all, o => o.tag is Tags.Bad or Tags.BadStop or Tags.Gem);
        }
    }

    [Fact]
    public void Pieces_mix_full_width_obstacles_with_ones_that_leave_a_lane_and_gems()
    {
        var obstacles = Enumerable.Range(1, 21).SelectMany(n => Piece(n).SelfAndDescendants())
            .Where(o => o.tag is Tags.Bad or Tags.BadStop).Select(o => o.GetComponent<BoxCollider>()!.size.X).ToList();
        Assert.Contains(obstacles, w => w >= PieceFactory.Width);
        Assert.Contains(obstacles, w => w <= 1f);
        Assert.Contains(Enumerable.Range(1, 21), n => Piece(n).SelfAndDescendants().Any(o => o.CompareTag(Tags.Bad)));
        Assert.Contains(Enumerable.Range(1, 21), n => Piece(n).SelfAndDescendants().Count(o => o.CompareTag(Tags.Gem)) >= 5);
    }

    [Fact]
    public void Piece_0_is_the_finish_line_then_a_staircase_x1_to_x10_then_the_closing_object()
    {
        var all = Piece(0).SelfAndDescendants().ToList();
        var line = Assert.Single(all, o => o.name == ObjectNames.Finish);
        var blocks = all.Where(o => o.CompareTag(Tags.Multiplier)).OrderBy(o => o.transform.localPosition.Z).ToList();
        var closing = Assert.Single(all, o => o.CompareTag(Tags.Finish));

        Assert.Equal(Enumerable.Range(1, 10).Select(k => (float)k), blocks.Select(b => b.GetComponent<Multiplier>()!.multiplierValue));
        Assert.Equal(Enumerable.Range(1, 10).Select(k => (float)k), blocks.Select(b => b.GetComponent<BoxCollider>()!.size.Y));
        Assert.All(blocks, b => Assert.NotNull(b.GetComponent<Multiplier>()!.myRends));
        Assert.All(blocks, b => Assert.NotNull(b.GetComponentInChildren<Korvelle.Platform.Overlay.Text>()));
        Assert.Equal(10, blocks.Select(b => b.GetComponent<Multiplier>()!.multiplierColor).Distinct().Count());
        Assert.True(line.transform.localPosition.Z < blocks[0].transform.localPosition.Z);
        Assert.True(closing.transform.localPosition.Z > blocks[^1].transform.localPosition.Z);
        Assert.True(closing.GetComponent<BoxCollider>()!.size.Y > blocks[^1].GetComponent<BoxCollider>()!.size.Y);
    }
}
