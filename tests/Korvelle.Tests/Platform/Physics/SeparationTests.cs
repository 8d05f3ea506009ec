/*
 * Checks how a column of spring-joined boxes, parented to a tower root, recovers when boxes are
 * pushed in at its foot, and what happens when the foot is blocked. Build lays the floor, the
 * tower, the column and an unsprung rider on top; PushIn later places new boxes where the lowest
 * one rests and hangs the old foot on them. A headless host fills a Stack through its scene
 * callback, a second passes for settling, and then the test disturbs the column and reads its
 * transforms. Spring wiring and spacing checks both rely on the list running from the lowest box
 * up.
 */
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

/// <summary>Boxes pushed in under a column, inside the box above them, the way a runner adds cubes at the bottom.</summary>
public class SeparationTests
{
    // The rider has no limiter of its own here (the game's rider stops any rise each frame), so a small hop is allowed.
    sealed class Stack
    {
        public readonly List<SceneObject> boxes = new(); // lowest first
        public SceneObject rider = null!;
        public SceneObject tower = null!;
        public float edge;

        /// <summary>
        /// The box enters the scene by being parented, so tower must be set first. Its spring
        /// starts with no connected body; the caller wires it to the box below, and the foot of the
        /// column stays unwired.
        /// </summary>
        public SceneObject Box(float y)
        {
            var o = new SceneObject("box");
            o.transform.SetParent(tower.transform, keepWorld: false);
            o.transform.localPosition = new Vector3(0f, y, 0f);
            o.AddComponent(new RigidBody { followParent = true });
            o.AddComponent<BoxCollider>().size = new Vector3(edge);
            // The rest length is given outright because a pushed-in box starts almost level with
            // its neighbour, so their distance at that moment says nothing of the spacing wanted.
            // With edge 0.35 the spring rests at 0.35 and has a break distance of 0.105.
            o.AddComponent(new SpringJoint { autoRestDistance = false, restDistance = edge, breakDistance = 0.3f * edge });
            return o;
        }

        /// <summary>Adds <paramref name="count"/> boxes at the bottom at once, each hung under by the box above it.</summary>
        public void PushIn(GameScene scene, int count)
        {
            for (int i = 0; i < count; i++)
            {
                // New boxes share one starting height, 0.01 above resting on the floor, so they
                // overlap the old foot and one another.
                var box = Box(edge / 2f + 0.01f);
                // Wiring comes before the insert, while index 0 is still the old foot; afterwards
                // it is the new box itself. The list must not be empty.
                boxes[0].GetComponent<SpringJoint>()!.connectedBody = box.GetComponent<RigidBody>();
                boxes.Insert(0, box);
            }
        }
    }

    static Stack Build(GameScene scene, float edge, int count)
    {
        var s = new Stack { edge = edge };
        Boxes.Static(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 40));
        s.tower = scene.Add(new SceneObject("tower"));
        for (int i = 0; i < count; i++)
        {
            // The floor's top is at y 0, so these centres stack the boxes touching but not
            // overlapping: 0.175, 0.525, 0.875 for edge 0.35.
            var box = s.Box(edge / 2f + i * edge);
            if (i > 0) box.GetComponent<SpringJoint>()!.connectedBody = s.boxes[^1].GetComponent<RigidBody>();
            s.boxes.Add(box);
        }
        s.rider = new SceneObject("rider");
        s.rider.transform.SetParent(s.tower.transform, keepWorld: false);
        // The rider is two edges tall, so a centre one edge above the column's top, count * edge,
        // sets its underside on the top box.
        s.rider.transform.localPosition = new Vector3(0f, count * edge + edge, 0f);
        s.rider.AddComponent(new RigidBody { followParent = true });
        s.rider.AddComponent<BoxCollider>().size = new Vector3(edge * 0.8f, edge * 2f, edge * 0.6f);
        return s;
    }

    [Theory]
    [InlineData(1f, 1, 1)]
    [InlineData(1f, 5, 1)]
    [InlineData(0.35f, 1, 1)]
    [InlineData(0.35f, 5, 1)]
    [InlineData(0.35f, 5, 5)]
    [InlineData(0.35f, 20, 3)]
    public void A_box_pushed_in_underneath_lifts_the_column_by_its_height_without_throwing_the_rider(float edge, int count, int added)
    {
        Stack s = null!;
        using var t = new TemporaryHeadlessHost(scene => s = Build(scene, edge, count));
        t.Seconds(1);
        float riderRest = s.rider.transform.position.Y;

        s.PushIn(t.scene, added);
        float riderHighest = 0f;
        double settled = -1;
        for (int f = 0; f < 120; f++)
        {
            t.Frames(1);
            riderHighest = MathF.Max(riderHighest, s.rider.transform.position.Y);
            // Keeps the first moment when every gap is within 5% of the edge, in seconds at 60
            // frames a second; -1 means not yet.
            if (settled < 0 && Spacing(s).All(d => MathF.Abs(d - edge) < 0.05f * edge)) settled = (f + 1) / 60.0;
        }

        Assert.True(settled > 0, $"spacings {string.Join(", ", Spacing(s))}");
        Assert.InRange(settled, 0.0, 0.5 + 0.1 * added);
        float lift = added * edge;
        // The slack grows with the number of boxes: five plus one at edge 0.35 may be off by
        // 0.126.
        Assert.Equal(riderRest + lift, s.rider.transform.position.Y, 0.06f * edge * (count + added));
        Assert.InRange(riderHighest, 0f, riderRest + lift + 0.25f * edge);
        Assert.All(s.boxes, b => Assert.InRange(MathF.Abs(b.transform.position.X) + MathF.Abs(b.transform.position.Z), 0f, 0.02f * edge));
    }

    /// <summary>
    /// Lazy, so positions are read as the result is enumerated: n boxes give the n - 1 gaps of that
    /// moment.
    /// </summary>
    static IEnumerable<float> Spacing(Stack s)
    {
        for (int i = 1; i < s.boxes.Count; i++) yield return s.boxes[i].transform.position.Y - s.boxes[i - 1].transform.position.Y;
    }

    [Fact]
    public void An_opening_pair_reports_no_contact_and_its_spring_connects_once_apart()
    {
        Stack s = null!;
        using var t = new TemporaryHeadlessHost(scene => s = Build(scene, 0.35f, 3));
        t.Seconds(1);
        s.PushIn(t.scene, 1);
        // After the push, boxes[0] is the new box and boxes[1] the old foot whose spring holds it.
        // The log is attached before another frame runs, so the first contacts are recorded too.
        var log = s.boxes[0].AddComponent<EventLog>();
        var joint = s.boxes[1].GetComponent<SpringJoint>()!;
        t.Frames(10);
        Assert.False(joint.link!.connected);
        // Only the floor under it: the boxes it was pushed into pass through it while they open.
        Assert.All(log.collisions, o => Assert.Equal("floor", o.name));
        t.Seconds(1);
        Assert.True(joint.link!.connected);
    }

    [Fact]
    public void A_box_held_back_by_a_wall_breaks_the_spring_of_the_box_above_and_that_box_rides_on()
    {
        Stack s = null!;
        using var t = new TemporaryHeadlessHost(scene => s = Build(scene, 0.35f, 4));
        t.Seconds(1);
        // The wall stands from y 0 to 0.3 with its near face at z 1.4. It meets the lowest box,
        // which reaches up to 0.35, but passes under the next one.
        Boxes.Static(t.scene, "wall", new Vector3(0, 0.15f, 1.5f), new Vector3(4, 0.3f, 0.2f));
        var above = s.boxes[1].GetComponent<SpringJoint>()!;
        for (int f = 0; f < 90; f++)
        {
            // Ninety such steps carry the tower 4.8 units, well past the wall.
            s.tower.transform.position += new Vector3(0f, 0f, 3.2f / 60f);
            t.Frames(1);
        }
        Assert.Null(above.connectedBody);
        Assert.True(s.boxes[0].transform.position.Z < 1.4f, "the lowest box is held by the wall");
        Assert.Equal(s.tower.transform.position.Z, s.boxes[1].transform.position.Z, 0.05f);
        Assert.Equal(s.tower.transform.position.Z, s.rider.transform.position.Z, 0.05f);
    }
}
