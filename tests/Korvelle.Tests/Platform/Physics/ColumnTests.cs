/*
 * Steps a column of springed boxes, carried by a moving tower, through a headless host and checks
 * where the boxes end up. Each test builds its scene in the callback given to the host, which
 * fills the captured locals before the first frame is asked for, then advances time and reads
 * transforms, bodies and joints. The cases are an undisturbed ride, the loss of the lowest box,
 * and a lowest box held back by a wall, where the nested behaviour does the letting go during the
 * run.
 */
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

/// <summary>A column of springed boxes riding under a tower root that game code moves forward.</summary>
public class ColumnTests
{
    [Fact]
    public void A_carried_column_stays_upright_for_a_minute()
    {
        Column column = null!;
        using var host = new TemporaryHeadlessHost(s => column = new Column(s, 20));
        // The first second lets the springs settle, so the heights taken next are resting heights.
        // With the 59 seconds below it makes the 60 that the distance check multiplies by the
        // speed.
        host.Seconds(1);
        var settled = column.boxes.Select(b => b.transform.position.Y).ToArray();
        float jitter = 0;

        for (int frame = 0; frame < HeadlessHostFrames(59); frame++)
        {
            host.Frames(1);
            // The worst deviation of any box in any frame is kept, so a wobble that dies out
            // before the end still fails the test.
            for (int i = 0; i < column.boxes.Count; i++)
                jitter = MathF.Max(jitter, MathF.Abs(column.boxes[i].transform.position.Y - settled[i]));
        }

        Assert.InRange(column.tower.transform.position.Z, 59.9f * Column.Speed, 60.1f * Column.Speed);
        Assert.InRange(column.mover.drift, 0f, 0.05f);
        Assert.InRange(jitter, 0f, 0.01f);
        for (int i = 1; i < column.boxes.Count; i++)
            Assert.InRange(column.boxes[i].transform.position.Y - column.boxes[i - 1].transform.position.Y, 0.97f, 1.03f);
    }

    [Fact]
    public void Removing_the_lowest_box_drops_the_rest_onto_the_floor_where_they_settle_as_a_column()
    {
        Column column = null!;
        using var host = new TemporaryHeadlessHost(s => column = new Column(s, 20));
        host.Seconds(1);
        host.scene.Destroy(column.boxes[0]);
        host.Frames(1);
        // Leaves out the destroyed box, so rest[0] is the box that was second and now has to land
        // on the floor.
        var rest = column.boxes.Skip(1).ToList();
        // Reset here so that drift from before the removal does not count in the check at the end.
        column.mover.drift = 0;

        // A one-unit fall takes 0.45 s. From the touch on, a box still moves while its vertical speed, read from its
        // body or from how far it went in the frame, is 0.05 units per second or more.
        const float Still = 0.05f;
        var heights = rest.Select(b => b.transform.position.Y).ToArray();
        // -1 stands for "not yet". If the lowest box never lands, touched stays negative and fails
        // its range below.
        double touched = -1, lastMoving = -1;
        // Counting from 1 makes now the time at the end of the frame just run: frame 27 gives 0.45
        // s.
        for (int frame = 1; frame <= HeadlessHostFrames(3); frame++)
        {
            host.Frames(1);
            double now = frame / 60.0;
            // A box resting on the floor has its centre at about 0.5, so 0.51 counts as landed.
            // Only the first such frame is kept.
            if (touched < 0 && rest[0].transform.position.Y <= 0.51f) touched = now;
            for (int i = 0; i < rest.Count; i++)
            {
                float y = rest[i].transform.position.Y;
                // Distance covered in one frame times 60 frames per second gives a speed
                // comparable with the body's own.
                float moved = MathF.Abs(y - heights[i]) * 60f;
                float speed = MathF.Abs(rest[i].GetComponent<RigidBody>()!.velocity.Y);
                if (touched >= 0 && MathF.Max(moved, speed) >= Still) lastMoving = now;
                // Updated in each frame, also before the touch, so that moved spans one frame and
                // not the whole fall.
                heights[i] = y;
            }
        }

        Assert.InRange(touched, 0.40, 0.50);
        Assert.InRange(lastMoving, touched, touched + 0.5);
        Assert.InRange(column.mover.drift, 0f, 0.05f);
        Assert.InRange(rest[0].transform.position.Y, 0.45f, 0.55f);
        for (int i = 1; i < rest.Count; i++)
            Assert.InRange(rest[i].transform.position.Y - rest[i - 1].transform.position.Y, 0.97f, 1.03f);
        // Destroying a body also clears the joint that pointed at it, and the log names the box
        // whose spring lost its partner.
        Assert.Null(rest[0].GetComponent<SpringJoint>()!.connectedBody);
        Assert.Contains(host.host.log.lines, l => l.Contains("'box1'") && l.Contains("disconnected"));
    }

    [Fact]
    public void A_box_detached_at_a_wall_stays_there_while_the_column_moves_on()
    {
        Column column = null!;
        SceneObject wall = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            column = new Column(s, 3, floorLength: 40);
            // The wall reaches from Y 0 to 1, the height of the lowest box alone, so the boxes
            // above can pass over it.
            wall = Boxes.Static(s, "wall", new Vector3(0, 0.5f, 5f), new Vector3(3, 1, 0.5f));
            var breaker = column.boxes[0].AddComponent<DetachAt>();
            breaker.obstacle = wall;
            // The spring between the two lowest boxes belongs to the upper one, so that joint has
            // to be cut to free the lower.
            breaker.above = column.boxes[1].GetComponent<SpringJoint>()!;
        });

        host.Seconds(4);

        var box = column.boxes[0];
        float wallFace = 5f - 0.25f;
        Assert.Null(box.transform.parent);
        // The wall's near face is at 5 - 0.25 = 4.75 and the box reaches 0.5 ahead of its centre,
        // so it should stop at 4.25.
        Assert.InRange(box.transform.position.Z, wallFace - 0.5f - 0.02f, wallFace - 0.5f + 0.02f);
        Assert.InRange(MathF.Abs(box.GetComponent<RigidBody>()!.velocity.Z), 0f, 0.01f);
        Assert.InRange(column.mover.drift, 0f, 0.05f);
        var tower = column.tower.transform.position;
        foreach (var rider in column.boxes.Skip(1))
        {
            Assert.Same(column.tower.transform, rider.transform.parent);
            Assert.InRange(rider.transform.position.Z, tower.Z - 0.05f, tower.Z + 0.05f);
        }
        // With the lowest box gone, the next one has come down to floor height.
        Assert.InRange(column.boxes[1].transform.position.Y, 0.45f, 0.55f);
    }

    static int HeadlessHostFrames(double seconds) => Korvelle.Platform.Hosting.HeadlessHost.FramesFor(seconds);

    /// <summary>Lets go of its box when it touches the obstacle, as the stack does with a box a wall holds back.</summary>
    sealed class DetachAt : Behaviour
    {
        public SceneObject obstacle = null!;
        public SpringJoint above = null!;

        public override void OnCollisionEnter(SceneObject other)
        {
            // Touches with other objects, such as the floor, are ignored, and a box without a
            // parent has already been let go.
            if (other != obstacle || transform.parent == null) return;
            above.connectedBody = null;
            transform.SetParent(null);
        }
    }
}
