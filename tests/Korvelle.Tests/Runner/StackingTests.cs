/*
 * Checks how cube groups join the tower and whether the resulting column holds together under
 * physics. The first tests hand a stacked cube to a group's trigger handler directly, then look at
 * child order, joints, tags and heights. The last ones let the physics run and measure how far
 * lying or stacked cubes stray from where they belong. In the tower, index 0 is the character,
 * index 1 the lowest cube and the last index the highest, and the assertions lean on that order
 * throughout.
 */
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Tests.Runner;

/// <summary>Cube groups handing their cubes to the tower, and the column the physics makes of them.</summary>
public class StackingTests
{
    /// <summary>
    /// Stands at x 0.55, beside the tower's lane, and 20 units along the track, so the tower does
    /// not run into it during these short tests. The count and index are set before the object
    /// enters the scene.
    /// </summary>
    static CollectibleGroupCollision Group(RunnerFixture f, int count, int cubeIndex = 0)
    {
        var o = new SceneObject("CubeGroup");
        o.transform.localPosition = new System.Numerics.Vector3(0.55f, 0f, 20f);
        var group = o.AddComponent(new CollectibleGroupCollision { childrenCount = count, cubeIndex = cubeIndex });
        f.test.scene.Add(o);
        return group;
    }

    static SceneObject Stacked(RunnerFixture f) => f.tower.GetChild(1).gameObject;

    [Fact]
    public void Three_pick_ups_of_one_cube_put_each_new_cube_at_the_bottom_hung_under_by_the_one_above()
    {
        using var f = new RunnerFixture().Running();
        float characterY = f.character.transform.localPosition.Y;
        var first = Stacked(f);
        for (int k = 2; k <= 4; k++)
        {
            float before = f.character.transform.position.Y;
            // The lowest cube is fetched again on each pass, because every pick-up puts a new cube
            // at index 1.
            Group(f, 1, cubeIndex: k).OnTriggerEnter(Stacked(f));
            // Raised by 0.2 the moment the cube joins, before the physics moves anything.
            Assert.Equal(before + 0.2f, f.character.transform.position.Y, 1e-4f);
            f.test.Seconds(0.6);
        }

        var order = Enumerable.Range(0, f.tower.childCount).Select(i => f.tower.GetChild(i).gameObject).ToList();
        // Newest first: each new cube goes in directly after the character, so the starting cube
        // "cube10" ends as the last child and the top of the column.
        Assert.Equal(["Player", "cube14", "cube13", "cube12", "cube10"], order.Select(o => o.name));
        Assert.Same(first, order[4]);
        // Each joint points to the body one index lower, which is the cube beneath. The lowest
        // cube has nothing below it, so its connected body is null.
        for (int i = 2; i <= 4; i++)
            Assert.Same(order[i - 1].GetComponent<RigidBody>(), order[i].GetComponent<SpringJoint>()!.connectedBody);
        Assert.Null(order[1].GetComponent<SpringJoint>()!.connectedBody);
        Assert.All(order.Skip(1), o => Assert.Equal("collected", o.tag));
        // Raised 0.2 four times in all (the first cube of the run too), then carried up by the column.
        Assert.Equal(4 * Sizes.CubeEdge + Sizes.CharacterHeight / 2f - Sizes.CubeEdge / 2f, f.character.transform.position.Y, 0.03f);
        Assert.True(f.character.transform.position.Y > characterY + 0.6f);
        for (int i = 1; i < 4; i++)
            Assert.Equal(Sizes.CubeEdge, order[i + 1].transform.position.Y - order[i].transform.position.Y, 0.02f);
    }

    /// <summary>
    /// The limit looks at the children before the pick-up, not after. With 19 cubes there are 20
    /// children, so a group of 3 is accepted and makes 23; with 20 cubes there are 21 and the group
    /// is refused. An empty group adds nothing and stays in the scene, yet still counts as collided
    /// and plays the burst.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, true)]
    [InlineData(19, 3, 23, true)]
    [InlineData(20, 3, 21, false)]
    [InlineData(1, 0, 2, false)]
    public void A_group_is_taken_whole_by_a_tower_of_at_most_20_children_and_the_burst_plays_either_way(int cubes, int groupSize, int childrenAfter, bool groupGone)
    {
        using var f = new RunnerFixture().Running();
        if (cubes > 1) f.AddCubes(cubes - 1, settle: 0.1);
        var burst = f.character.transform.GetChild(0).gameObject.GetComponent<ParticleEffect>()!;
        int bursts = burst.playCount;
        var group = Group(f, groupSize);
        // Gives the group a frame in the scene before it is touched.
        f.test.Frames(1);

        group.OnTriggerEnter(Stacked(f));
        f.test.Frames(1);

        Assert.Equal(childrenAfter, f.tower.childCount);
        Assert.Equal(groupGone, group.gameObject.destroyed);
        Assert.True(group.hasCollided);
        Assert.Equal(bursts + 1, burst.playCount);
    }

    [Fact]
    public void A_taken_group_and_a_lying_cube_change_nothing()
    {
        using var f = new RunnerFixture().Running();
        var taken = Group(f, 2);
        f.test.Frames(1);
        taken.hasCollided = true;
        var untouched = Group(f, 2);
        f.test.Frames(1);
        var burst = f.character.transform.GetChild(0).gameObject.GetComponent<ParticleEffect>()!;
        int bursts = burst.playCount;

        // Three contacts that must do nothing: a group already marked as taken, a fresh group
        // touched by a cube still lying in another group, and a fresh group touched by the
        // character.
        taken.OnTriggerEnter(Stacked(f));
        untouched.OnTriggerEnter(taken.transform.GetChild(0).gameObject);
        untouched.OnTriggerEnter(f.character);
        f.test.Frames(1);

        Assert.Equal(2, f.tower.childCount);
        Assert.False(untouched.hasCollided);
        Assert.Equal(bursts, burst.playCount);
    }

    [Fact]
    public void Lying_cubes_stand_in_a_column_from_height_0_with_the_skin_in_use()
    {
        // The run is not started here, so the cubes settle with no tower moving near them.
        using var f = new RunnerFixture();
        var group = Group(f, 3);
        f.test.Seconds(1);
        var cubes = Enumerable.Range(0, 3).Select(i => group.transform.GetChild(i)).ToList();
        Assert.Equal(["cube10", "cube11", "cube12"], cubes.Select(c => c.gameObject.name));
        Assert.All(cubes, c => Assert.Equal("Untagged", c.gameObject.tag));
        for (int i = 0; i < 3; i++) Assert.Equal(i * 0.35f, cubes[i].position.Y, 0.02f);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(40)]
    public void A_tall_column_stays_under_the_tower_with_the_character_on_top_while_it_runs_and_steers(int cubes)
    {
        using var f = new RunnerFixture().Running();
        // Adds cubes without a group, so the limit of 20 children does not apply and a column of
        // 40 can be built.
        f.AddCubes(cubes - 1, settle: 3);
        float worst = 0f, lowestRider = float.MaxValue;
        // A reference to the host's own input. With a plain copy, the touch points written below
        // would not reach the host.
        ref var input = ref f.test.host.scriptedInput;
        for (int frame = 0; frame < 240; frame++)
        {
            // Swing across the track and back.
            input.touchPointCount = 0;
            // The finger swings between x 240 and 840; 240 frames cover 8 radians, a little more
            // than one full swing.
            input.AddTouchPoint(0, new System.Numerics.Vector2(540f + 300f * MathF.Sin(frame / 30f), 1500f));
            f.test.Frames(1);
            var t = f.tower.position;
            for (int i = 1; i < f.tower.childCount; i++)
            {
                var p = f.tower.GetChild(i).position;
                // Keeps the largest sideways or lengthwise offset of a single cube from the tower
                // in any frame, so a brief slip counts too.
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(p.X - t.X), MathF.Abs(p.Z - t.Z)));
            }
            // The character's feet against the top of the highest cube (the tower's last child).
            float top = f.tower.GetChild(f.tower.childCount - 1).position.Y + Sizes.CubeEdge / 2f;
            // Negative when the feet sink into the top cube, positive when they float. Only the
            // lowest value is kept.
            lowestRider = MathF.Min(lowestRider, f.character.transform.position.Y - Sizes.CharacterHeight / 2f - top);
        }
        Assert.Equal(cubes + 1, f.tower.childCount);
        Assert.InRange(worst, 0f, 0.12f);
        Assert.InRange(lowestRider, -0.03f, 0.05f);
        // Height from the track to the top of the column. The tolerance grows with the stack, 0.3
        // for 10 cubes and 1.2 for 40, since small squeezes between cubes add up.
        Assert.Equal(cubes * Sizes.CubeEdge, f.tower.GetChild(f.tower.childCount - 1).position.Y + Sizes.CubeEdge / 2f - Sizes.TrackTop, 0.03f * cubes);
    }
}
