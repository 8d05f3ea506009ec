/*
 * Checks the shipped levels, track pieces and cube skins against each other and against the
 * constants the track code builds with. The static fields load the content once, and all the tests
 * share them. Tests turn level strings into piece numbers with LevelString.Parse, build the object
 * tree for a number through Piece, and assert on the tags, names and colliders found in it. No
 * scene host is started and no frame runs, so only the built data is judged, not its behaviour in
 * play.
 */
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
    /// <summary>
    /// Static initializers run in textual order and each field below uses the ones above it, so
    /// moving this line down would hand a null log to the loaders.
    /// </summary>
    static readonly Log QuietLog = Log.Memory();
    static readonly Resources Shipped = new(Path.Combine(AppContext.BaseDirectory, "Content"), QuietLog);
    static readonly SkinData[] Skins = ContentTemplates.Register(Shipped, QuietLog).skins;
    /// <summary>
    /// A failed load leaves a default Rounds instead of throwing here. An exception in a static
    /// initializer would fail every test in the class with a type initialization error and hide
    /// which content is broken.
    /// </summary>
    static readonly Rounds Catalogue = LevelCatalogue.TryLoad(Shipped, QuietLog, out var rounds) ? rounds : new Rounds();

    /// <summary>
    /// A number without a template ends in a null reference here;
    /// Every_piece_number_in_use_has_a_template is the test that lists such numbers.
    /// </summary>
    static SceneObject Piece(int number) => Shipped.LoadTemplate(ResourcePaths.PathPieces + number)!.Build();

    /// <summary>
    /// Takes every entry of level_prefabs, also those past round.levels that a round lists but does
    /// not play, so spare levels must name existing pieces too.
    /// </summary>
    static IEnumerable<int> PieceNumbersInUse() =>
        BuiltInLevels.list.Concat(Catalogue.rounds.SelectMany(r => r.level_prefabs))
            .SelectMany(s => LevelString.Parse(s, QuietLog)).Distinct();

    /// <summary>
    /// Piece 13 is tested even when no level string names it, and the second Distinct drops it
    /// again when one does. Numbers 5, 0, 2 in use give the cases 0, 2, 5, 13.
    /// </summary>
    public static TheoryData<int> AllPieces => new(PieceNumbersInUse().Append(13).Distinct().Order());

    [Fact]
    public void The_content_loads_without_a_logged_error()
    {
        // An error count of zero would also fit a load that found nothing, so the skins must be
        // there first.
        Assert.NotEmpty(Skins);
        Assert.Equal(0, QuietLog.errorCount);
    }

    [Fact]
    public void Every_piece_number_in_use_has_a_template()
    {
        // Collecting the numbers before asserting makes the failure message show all the missing
        // ones at once.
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
                // Piece 0 is the finish, so it must close the level and appear nowhere else:
                // "4,7,0" passes, while "4,0,7" fails here and "4,0,7,0" on the next line.
                Assert.Equal(0, pieces[^1]);
                Assert.DoesNotContain(0, pieces[..^1]);
            }
            // Skin index 0 is the default, so awards start one further on: round 0 gives cube2 at
            // Skins[1], and round 4 gives cube6 at Skins[5].
            Assert.Equal($"cube{r + 2}", round.name);
            Assert.True(Shipped.HasTemplate(ResourcePaths.CubeSkins + round.name), $"round {r} awards '{round.name}', which has no skin");
            Assert.Equal(round.name, Skins[r + 1].name);
            Assert.NotNull(Shipped.LoadPicture(round.cubeImagePath));
        }
    }

    [Fact]
    public void Later_rounds_hold_more_hazards_per_level()
    {
        // Averages hazards over the levels a round plays, so rounds of different length compare
        // fairly. A piece that occurs twice in a level counts twice; levels with 3 and 5 hazards
        // give 4.
        double Hazard(Round round) => round.level_prefabs.Take(round.levels)
            .Average(level => LevelString.Parse(level, QuietLog).Sum(n => Piece(n).SelfAndDescendants().Count(o => o.tag is Tags.Bad or Tags.BadStop)));
        var perRound = Catalogue.rounds.Select(Hazard).ToArray();
        // The comparison is strict: a round with the same average as the one before it fails.
        for (int r = 1; r < perRound.Length; r++) Assert.True(perRound[r] > perRound[r - 1], $"round {r} is no harder than round {r - 1}");
    }

    [Fact]
    public void Skins_are_at_least_fifteen_distinct_looks_led_by_the_default()
    {
        Assert.True(Skins.Length >= 15);
        Assert.Equal(ResourcePaths.FirstSkin, Skins[0].name);
        Assert.Equal(Color.FromHex("#FFC21A"), Color.FromHex(Skins[0].color));
        // A look is the pattern plus both colours. Upper-casing the hex text stops "#ffc21a" and
        // "#FFC21A" from passing as two different looks.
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
            Assert.NotNull(Shipped.LoadPicture(cube.GetComponentInChildren<MeshRenderer>()!.sharedMaterial.picturePath!));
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
        // Single throws when a piece has no floor or more than one. With the floor centred at Z 0,
        // the track stretch runs from minus to plus half of PieceLength, which the bounds further
        // down rely on.
        var floor = all.Single(o => o.name == ObjectNames.Floor).GetComponent<BoxCollider>()!;
        Assert.Equal(Track.PieceLength, floor.size.Z);
        Assert.Equal(PieceFactory.Width, floor.size.X);
        Assert.Equal(0f, floor.transform.localPosition.Z);

        // GetComponent gives null for objects without the component, and OfType drops those nulls.
        foreach (var group in all.Select(o => o.GetComponent<CollectibleGroupCollision>()).OfType<CollectibleGroupCollision>())
            Assert.InRange(group.childrenCount, 1, 5);
        var wallHeights = Enumerable.Range(1, 4).Select(PieceFactory.WallHeight).ToArray();
        // Walls may only have the heights PieceFactory gives for 1 to 4, compared with a tolerance
        // because they are floats.
        foreach (var wall in all.Where(o => o.CompareTag(Tags.BadStop)).Select(o => o.GetComponent<BoxCollider>()!))
            Assert.Contains(wallHeights, h => MathF.Abs(h - wall.size.Y) < 1e-4f);
        foreach (var thing in all.Where(o => o.tag is Tags.Bad or Tags.BadStop or Tags.Gem || o.name == ObjectNames.CubeGroup))
        {
            var x = thing.transform.localPosition.X;
            // An object without a box collider counts as having no width, so just its position is
            // checked. At X -1 with a width of 1 an object reaches 1.5 from the centre line, which
            // must not exceed half the track width. Along Z only the position is tested, not the
            // depth.
            var halfWidth = (thing.GetComponent<BoxCollider>()?.size.X ?? 0f) / 2f;
            Assert.InRange(MathF.Abs(x) + halfWidth, 0f, PieceFactory.Width / 2f + 1e-4f);
            Assert.InRange(thing.transform.localPosition.Z, -Track.PieceLength / 2f, Track.PieceLength / 2f);
        }
        // Piece 0 is the finish and staircase, so it need not hold cubes, hazards or gems.
        if (number != 0)
        {
            Assert.Contains(all, o => o.name == ObjectNames.CubeGroup);
            Assert.Contains(all, o => o.tag is Tags.Bad or Tags.BadStop or Tags.Gem);
        }
    }

    [Fact]
    public void Pieces_mix_full_width_obstacles_with_ones_that_leave_a_lane_and_gems()
    {
        // The null-forgiving access makes a box collider on every hazard a precondition: one
        // without it throws here.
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
        // Two objects share the word finish: the line is found by its name, the closing object
        // behind the staircase by its tag.
        var line = Assert.Single(all, o => o.name == ObjectNames.Finish);
        // Sorting by Z puts the blocks in the order a run meets them, so the multipliers must
        // climb from 1 to 10 along the track, whatever their order in the tree.
        var blocks = all.Where(o => o.CompareTag(Tags.Multiplier)).OrderBy(o => o.transform.localPosition.Z).ToList();
        var closing = Assert.Single(all, o => o.CompareTag(Tags.Finish));

        Assert.Equal(Enumerable.Range(1, 10).Select(k => (float)k), blocks.Select(b => b.GetComponent<Multiplier>()!.multiplierValue));
        // Each step rises less than a cube, so only the lowest cube meets its riser.
        var rises = blocks.Select(b => b.GetComponent<BoxCollider>()!.size.Y).ToArray();
        // With a cube edge of 1 each step would have to rise between 0.5 and 0.95 over the one
        // before.
        for (int k = 1; k < rises.Length; k++) Assert.InRange(rises[k] - rises[k - 1], 0.5f * Sizes.CubeEdge, Sizes.CubeEdge - 0.05f);
        Assert.All(blocks, b => Assert.NotNull(b.GetComponent<Multiplier>()!.myRends));
        Assert.All(blocks, b => Assert.NotNull(b.GetComponentInChildren<Korvelle.Platform.Overlay.Text>()));
        Assert.Equal(10, blocks.Select(b => b.GetComponent<Multiplier>()!.multiplierColor).Distinct().Count());
        Assert.True(line.transform.localPosition.Z < blocks[0].transform.localPosition.Z);
        Assert.True(closing.transform.localPosition.Z > blocks[^1].transform.localPosition.Z);
        Assert.True(closing.GetComponent<BoxCollider>()!.size.Y > blocks[^1].GetComponent<BoxCollider>()!.size.Y);
    }

    /// <summary>A collider's footprint on the track, in the piece's own space.</summary>
    static (float x0, float x1, float z0, float z1, float top) Footprint(SceneObject o)
    {
        // Adds the collider's centre to the local position, then half the size each way: centre X
        // 1 and width 2 give 0 to 2. This holds for unrotated, unscaled objects whose parent sits
        // at the piece's origin.
        var box = o.GetComponent<BoxCollider>()!;
        var p = o.transform.localPosition + box.center;
        return (p.X - box.size.X / 2f, p.X + box.size.X / 2f, p.Z - box.size.Z / 2f, p.Z + box.size.Z / 2f, p.Y + box.size.Y / 2f);
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Cube_groups_lie_clear_of_hazards_the_finish_line_and_the_blocks(int number)
    {
        const float margin = 0.1f;
        var all = Piece(number).SelfAndDescendants().ToList();
        var groups = all.Where(o => o.GetComponent<CollectibleGroupCollision>() != null).ToList();
        var keepOff = all.Where(o => o.tag is "bad" or "bad_stop" or "Multiplier" or "Finish" || o.name == "Finish" || o.name.StartsWith("Step")).ToList();
        foreach (var group in groups)
        {
            var g = Footprint(group);
            foreach (var other in keepOff)
            {
                var o = Footprint(other);
                // Two rectangles are apart when a gap of at least the margin separates them on one
                // axis; height plays no part. A group ending at X 1 and a hazard starting at 1.05
                // are too close across the track, so they must be clear along Z.
                bool apart = g.x1 + margin <= o.x0 || o.x1 + margin <= g.x0 || g.z1 + margin <= o.z0 || o.z1 + margin <= g.z0;
                Assert.True(apart, $"piece {number}: the group at z {group.transform.localPosition.Z} touches '{other.name}' at z {other.transform.localPosition.Z}");
            }
        }
    }

    [Fact]
    public void The_staircase_spans_the_track_with_no_hazard_between_the_finish_line_and_the_first_block()
    {
        var all = Piece(0).SelfAndDescendants().ToList();
        var line = Footprint(all.Single(o => o.name == "Finish"));
        var risers = all.Where(o => o.CompareTag("Multiplier")).Select(Footprint).OrderBy(r => r.z0).ToList();
        Assert.All(risers, r => Assert.Equal(PieceFactory.Width, r.x1 - r.x0, 1e-4f));
        Assert.All(all.Where(o => o.name.StartsWith("Step")).Select(Footprint), s => Assert.Equal(PieceFactory.Width, s.x1 - s.x0, 1e-4f));
        // A hazard reaches into the gap when it starts before the first block and ends behind the
        // finish line, which also catches one that only partly overlaps it.
        Assert.DoesNotContain(all, o => o.tag is "bad" or "bad_stop" && Footprint(o).z0 < risers[0].z0 && Footprint(o).z1 > line.z1);
        // Every level ends with this piece, so nothing between a level's last hazard and its finish either.
        Assert.DoesNotContain(all, o => o.tag is "bad" or "bad_stop");
    }
}
