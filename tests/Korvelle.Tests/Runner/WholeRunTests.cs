/*
 * Plays levels with real collisions, from the start of the run to a wall, a hazard, a kerb or the
 * staircase and gate at the end. Each test builds its track from piece data, starts the run, adds
 * cubes and then steps the host until a condition holds. Cubes leave the tower only through
 * contacts met on the way, so the tests watch counts, heights and times rather than call handlers.
 * Where motion matters, values are sampled inside the polling condition, which therefore does the
 * measuring as well as the stopping.
 */
using Korvelle.Scene.Content;
using static Korvelle.Tests.Runner.RunnerFixture;

namespace Korvelle.Tests.Runner;

/// <summary>Runs on real physics into walls, hazards and the multiplier staircase.</summary>
public class WholeRunTests
{
    /// <summary>
    /// Lays the given items on the first piece and leaves the next two empty. The run already has
    /// one cube, so only cubes - 1 are added, and they settle while the tower is moving.
    /// </summary>
    static RunnerFixture RunInto(int cubes, params PieceItem[] items)
    {
        var f = new RunnerFixture(items, [], []).Running();
        if (cubes > 1) f.AddCubes(cubes - 1, settle: 0.8);
        return f;
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(5, 4)]
    [InlineData(12, 3)]
    public void A_wall_strips_exactly_the_cubes_that_hit_it_and_the_column_drops_onto_what_is_left(int cubes, int height)
    {
        using var f = RunInto(cubes, Item("wall", x: 0f, z: 0f, width: 2f, height: height));
        f.test.host.RunUntil(() => f.tower.position.Z > 3f, 600);
        f.test.Seconds(1.5);

        Assert.True(f.gm.gameHasStarted);
        Assert.Equal(cubes - height, f.cubes);
        var t = f.tower.position;
        for (int i = 1; i < f.tower.childCount; i++)
        {
            var p = f.tower.GetChild(i).position;
            Assert.Equal(t.Z, p.Z, 0.05f);
            // Lowest first, one cube apart, standing on the track.
            Assert.Equal((i - 1) * Sizes.CubeEdge, p.Y, 0.03f * i);
        }
        // With 5 cubes and a wall 2 high, three cube edges remain between the track and the
        // character's feet.
        Assert.Equal((cubes - height) * Sizes.CubeEdge + Sizes.TrackTop + Sizes.CharacterHeight / 2f, f.character.transform.position.Y, 0.05f);
    }

    /// <summary>
    /// With 2 cubes, a wall 2 high takes both and the run ends for lack of cubes, leaving gameOver
    /// false. A wall 3 high also reaches the character standing on them, and that contact sets
    /// gameOver.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    public void A_wall_as_high_as_the_stack_ends_the_run_and_a_higher_one_meets_the_character(int cubes, int height, bool dies)
    {
        using var f = RunInto(cubes, Item("wall", x: 0f, z: 0f, width: 2f, height: height));
        f.test.host.RunUntil(() => !f.gm.gameHasStarted, 600);
        f.test.Frames(2);
        // Set with "Die" only by a hazard meeting the character itself.
        Assert.Equal(dies, f.gm.gameOver);
        f.test.Seconds(2.1);
        Assert.True(f.game.ui.gameOverPanel.activeSelf);
    }

    [Fact]
    public void A_hazard_takes_the_lowest_cube_only()
    {
        using var f = RunInto(4, Item("hazard", x: 0f, z: 0f, width: 0.6f));
        f.test.host.RunUntil(() => f.tower.position.Z > 3f, 600);
        f.test.Seconds(1);
        Assert.Equal(3, f.cubes);
        Assert.True(f.gm.gameHasStarted);
    }

    /// <summary>
    /// Three cubes are used up on step 3, while twelve pass all ten steps and bring two to the
    /// gate. Each step's multiplier equals its number, so 2 gems become 6 and 20.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(12, 10)]
    public void The_staircase_takes_one_cube_per_step_and_the_last_step_touched_fixes_the_bonus(int cubes, int lastStep)
    {
        // Straight onto the finish piece: its line, ten steps and the closing gate.
        using var f = new RunnerFixture([]).Running();
        f.AddCubes(cubes - 1, settle: 0.8);
        f.gm.levelScore = 2;
        f.game.ui.score = 2;
        var seen = new List<int>();
        f.test.host.RunUntil(() =>
        {
            // Records a count only when it changes, which turns the polling into a list of the
            // steps down.
            if (seen.Count == 0 || seen[^1] != f.cubes) seen.Add(f.cubes);
            return f.game.ui.levelCompletePanel.activeSelf;
        }, 60 * 40);
        f.test.Frames(2);

        Assert.True(f.game.ui.levelCompletePanel.activeSelf);
        // Cuts the list where the tower is emptied. For 12 cubes the expected counts run from 12
        // to 2; for 3 they are 3, 2, 1, as zero is filtered out on both sides.
        var stripped = seen.TakeWhile(n => n > 0).ToList();
        // One cube at a time: every count from the full stack down to what the gate found.
        Assert.Equal(Enumerable.Range(cubes - lastStep, lastStep + 1).Reverse().Where(n => n > 0), stripped.Where(n => n >= cubes - lastStep));
        Assert.Equal(2 * lastStep, f.gm.totalGems);
        Assert.Equal(2 * lastStep, f.game.ui.score);
        Assert.Equal(1, f.tower.childCount);
    }

    [Fact]
    public void A_group_refused_by_a_full_tower_never_holds_the_stack_and_the_level_still_ends()
    {
        // 20 cubes make 21 children: the group in the tower's lane is refused, then a lane wall, then the staircase.
        using var f = RunInto(20, Item("group", x: 0f, z: 0f, count: 3), Item("wall", x: -0.55f, z: 6f, width: 0.6f, height: 1));
        float worst = 0f;
        bool ended = f.test.host.RunUntil(() =>
        {
            // Measures how far the lowest cube lags behind or runs ahead of the tower, which would
            // grow if the refused group blocked it. Skipped when only the character is left, since
            // index 1 does not exist then.
            if (f.tower.childCount > 1) worst = MathF.Max(worst, MathF.Abs(f.tower.position.Z - f.tower.GetChild(1).position.Z));
            return f.game.ui.levelCompletePanel.activeSelf || f.game.ui.gameOverPanel.activeSelf;
        }, 60 * 60);

        Assert.True(ended, "the level never ended");
        Assert.InRange(worst, 0f, 0.2f);
    }

    /// <summary>Heights of the tower's cubes, lowest first, and the gap under the character's feet.</summary>
    static (float[] cubes, float gap) Column(RunnerFixture f)
    {
        int n = f.tower.childCount;
        var ys = Enumerable.Range(1, n - 1).Select(i => f.tower.GetChild(i).position.Y).ToArray();
        float top = f.tower.GetChild(n - 1).position.Y + Sizes.CubeEdge / 2f;
        return (ys, f.character.transform.position.Y - Sizes.CharacterHeight / 2f - top);
    }

    [Theory]
    [InlineData(20, 4)]
    [InlineData(24, 4)]
    [InlineData(12, 3)]
    [InlineData(5, 1)]
    public void A_column_stripped_by_a_wall_lands_like_a_stack_of_blocks_with_the_character_on_it(int cubes, int height)
    {
        using var f = RunInto(cubes, Item("wall", x: 0f, z: 0f, width: 2f, height: height));
        var samples = new List<(double t, float[] cubes, float gap)>();
        f.test.host.RunUntil(() => f.cubes < cubes, 600);
        // The moment the first cube is seen missing. Sampling then runs for 2.5 s, long enough for
        // the last sample to serve as the resting heights.
        double stripped = f.test.host.clock.time;
        f.test.host.RunUntil(() =>
        {
            var (ys, gap) = Column(f);
            samples.Add((f.test.host.clock.time, ys, gap));
            return f.test.host.clock.time - stripped > 2.5;
        }, 600);

        var rest = samples[^1].cubes;
        Assert.Equal(cubes - height, rest.Length);
        // Keeps only samples with the final number of cubes. While cubes are still leaving, the
        // same index would name a different cube, and heights could not be compared.
        var after = samples.Where(s => s.cubes.Length == rest.Length).ToList();
        // Landing is the first sample in which the lowest cube is within 2 cm of its resting
        // height.
        double landed = after.First(s => s.cubes[0] < rest[0] + 0.02f).t;
        double settled = landed;
        float highest = float.MinValue;
        foreach (var s in after.Where(s => s.t >= landed))
            for (int i = 0; i < rest.Length; i++)
            {
                highest = MathF.Max(highest, s.cubes[i] - rest[i]);
                // Overwritten on each later deviation above 1 cm, so it ends as the last moment
                // when a cube was still moving noticeably.
                if (MathF.Abs(s.cubes[i] - rest[i]) > 0.01f) settled = s.t;
            }
        // Only the upper bound matters here: a rebound may lift a cube at most 5 cm above its
        // resting height. The wide lower bound merely lets the range check accept negative values.
        Assert.InRange(highest, -1f, 0.05f);
        Assert.InRange(settled - landed, 0, 0.25);
        Assert.InRange(samples.Max(s => s.gap), -1f, 0.03f);
    }

    [Fact]
    public void Cubes_a_wall_only_grazes_stay_where_they_were_knocked_off_and_the_column_drops_at_once()
    {
        // The wall overlaps the column's side by 3.5 cm.
        float x = Sizes.CubeEdge / 2f + 0.3f - 0.035f;
        using var f = RunInto(5, Item("wall", x: x, z: 0f, width: 0.6f, height: 2));
        // The cubes are collected before the hit, because once they leave the tower its child
        // indices no longer lead to them.
        var stacked = Enumerable.Range(1, f.cubes).Select(i => f.tower.GetChild(i).gameObject).ToList();
        float standing = f.character.transform.position.Y;
        f.test.host.RunUntil(() => f.cubes < 5, 600);
        double knocked = f.test.host.clock.time;
        var loose = new Dictionary<Korvelle.Platform.Scene.SceneObject, float>();
        float slid = 0f;
        double? dropped = null;
        f.test.host.RunUntil(() =>
        {
            foreach (var c in stacked.Where(c => !c.destroyed && c.transform.parent == null))
            {
                // The position at which a cube is first seen off the tower becomes the reference
                // for how far it slides later.
                if (!loose.TryGetValue(c, out float z)) loose[c] = z = c.transform.position.Z;
                slid = MathF.Max(slid, MathF.Abs(c.transform.position.Z - z));
            }
            // Two cubes are lost, so the character should sink by two edges. The first moment
            // within 5 cm of that is kept and not overwritten.
            if (dropped == null && f.character.transform.position.Y < standing - 2 * Sizes.CubeEdge + 0.05f) dropped = f.test.host.clock.time;
            return f.test.host.clock.time - knocked > 1.2;
        }, 600);

        Assert.Equal(3, f.cubes);
        Assert.Equal(2, loose.Count);
        Assert.InRange(slid, 0f, 0.05f);
        Assert.NotNull(dropped);
        Assert.InRange(dropped!.Value - knocked, 0, 0.6);
    }

    /// <summary>
    /// Both stacks are higher than the ten steps, so the gate stops 2 cubes in one case and 14 in
    /// the other. Once the tower is cleared, the character has to come down onto the last step.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(24)]
    public void A_stack_the_gate_stops_leaves_the_character_dancing_on_the_top_step(int cubes)
    {
        using var f = new RunnerFixture([]).Running();
        f.AddCubes(cubes - 1, settle: 0.8);
        f.test.host.RunUntil(() => f.game.ui.levelCompletePanel.activeSelf, 60 * 40);
        f.test.Seconds(2);

        Assert.Equal(1, f.tower.childCount);
        var feet = f.character.transform.position.Y - Sizes.CharacterHeight / 2f;
        var top = f.test.scene.AllObjects().First(o => o.name == "Step10" && !o.destroyed);
        var collider = top.GetComponent<Korvelle.Platform.Physics.BoxCollider>()!;
        // The top face of the step's box: its position plus the collider's centre offset and half
        // its height.
        Assert.Equal(top.transform.position.Y + collider.center.Y + collider.size.Y / 2f, feet, 0.05f);
        Assert.InRange(f.character.transform.position.Z, top.transform.position.Z - collider.size.Z / 2f, top.transform.position.Z + collider.size.Z / 2f);
        Assert.Equal("Dance", f.character.GetComponent<Korvelle.Platform.Rendering.Animator>()!.lastTrigger);
    }

    [Fact]
    public void A_cube_something_holds_back_leaves_the_tower_and_the_level_still_ends()
    {
        using var f = RunInto(3);
        // A low kerb across the track that is neither a wall nor a hazard: it catches the lowest cube, and no rule of the
        // contacts knocks a cube off at it.
        var kerb = new Korvelle.Platform.Scene.SceneObject("Kerb");
        // Placed relative to the tower's present position, so it lies 2 units ahead however far
        // the run has come. Its centre is half its height above the track, so the box rests on the
        // surface.
        kerb.transform.localPosition = new System.Numerics.Vector3(0f, Sizes.TrackTop + 0.05f, f.tower.position.Z + 2f);
        kerb.AddComponent(new Korvelle.Platform.Physics.BoxCollider { size = new System.Numerics.Vector3(2f, 0.1f, 0.3f) });
        f.test.scene.Add(kerb);
        // Held by reference, since the cube at index 1 becomes another one after this one leaves.
        var lowest = f.tower.GetChild(1).gameObject;
        float farthest = 0f;

        bool ended = f.test.host.RunUntil(() =>
        {
            for (int i = 1; i < f.tower.childCount; i++)
                farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(f.tower.GetChild(i).position with { Y = 0f }, f.tower.position with { Y = 0f }));
            return f.game.ui.levelCompletePanel.activeSelf || f.game.ui.gameOverPanel.activeSelf;
        }, 60 * 60);

        Assert.True(ended, "the level never ended");
        Assert.True(lowest.destroyed);
        Assert.InRange(farthest, 0f, 1.1f);
    }
}
