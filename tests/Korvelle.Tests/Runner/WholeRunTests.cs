using Korvelle.Scene.Content;
using static Korvelle.Tests.Runner.RunnerFixture;

namespace Korvelle.Tests.Runner;

/// <summary>Runs on real physics into walls, hazards and the multiplier staircase.</summary>
public class WholeRunTests
{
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
        Assert.Equal((cubes - height) * Sizes.CubeEdge + Sizes.TrackTop + Sizes.CharacterHeight / 2f, f.character.transform.position.Y, 0.05f);
    }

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
            if (seen.Count == 0 || seen[^1] != f.cubes) seen.Add(f.cubes);
            return f.game.ui.levelCompletePanel.activeSelf;
        }, 60 * 40);
        f.test.Frames(2);

        Assert.True(f.game.ui.levelCompletePanel.activeSelf);
        var stripped = seen.TakeWhile(n => n > 0).ToList();
        // One cube at a time: every count from the full stack down to what the gate found.
        Assert.Equal(Enumerable.Range(cubes - lastStep, lastStep + 1).Reverse().Where(n => n > 0), stripped.Where(n => n >= cubes - lastStep));
        Assert.Equal(2 * lastStep, f.gm.totalGems);
        Assert.Equal(2 * lastStep, f.game.ui.score);
        Assert.Equal(1, f.tower.childCount);
    }
}
