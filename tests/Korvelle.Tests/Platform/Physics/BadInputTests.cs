/*
 * Puts one fault at a time into a small stack of boxes and checks the log and where the box ends
 * up. Size and mass faults are set while the scene is built, and the others after a second of
 * simulation, once the stack has settled. Another second then runs, so that the physics step meets
 * the late faults too.
 */
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

/// <summary>Bad input gets a log line and a safe outcome; nothing escapes the physics step.</summary>
public class BadInputTests
{
    public enum Fault { JointToDestroyedBody, ZeroSize, NegativeSize, NonFinitePosition, NonFiniteVelocity, ZeroMass }

    [Theory]
    [InlineData(Fault.JointToDestroyedBody, "disconnected")]
    [InlineData(Fault.ZeroSize, "size")]
    [InlineData(Fault.NegativeSize, "size")]
    [InlineData(Fault.NonFinitePosition, "non-finite")]
    [InlineData(Fault.NonFiniteVelocity, "velocity")]
    [InlineData(Fault.ZeroMass, "mass")]
    public void Bad_input_is_logged_and_made_safe(Fault fault, string logged)
    {
        SceneObject pad = null!, box = null!, other = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            // The pad is 1 high and centred at y -0.5, so its top is at 0 and the box above rests
            // with its centre near 0.5.
            pad = Boxes.Static(s, "pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            box = Boxes.Dynamic(s, "box", new Vector3(0, 0.5f, 0));
            other = Boxes.Dynamic(s, "other", new Vector3(0, 1.5f, 0));
            // The spring belongs to "other" and points at "box", so destroying the box leaves the
            // joint's owner alive.
            other.AddComponent<SpringJoint>().connectedBody = box.GetComponent<RigidBody>();
            var c = box.GetComponent<BoxCollider>()!;
            if (fault == Fault.ZeroSize) c.size = new Vector3(0, 1, 1);
            if (fault == Fault.NegativeSize) c.size = new Vector3(1, -1, 1);
            if (fault == Fault.ZeroMass) box.GetComponent<RigidBody>()!.mass = 0;
        });
        host.Seconds(1);
        // Taken before the late faults are put in, as the place the box must keep or return to.
        var rest = box.transform.position;

        switch (fault)
        {
            case Fault.JointToDestroyedBody: host.scene.Destroy(box); break;
            case Fault.NonFinitePosition: box.transform.position = new Vector3(float.NaN, 0, float.PositiveInfinity); break;
            case Fault.NonFiniteVelocity: box.GetComponent<RigidBody>()!.velocity = new Vector3(0, float.NaN, 0); break;
        }
        host.Seconds(1);

        var log = host.host.log;
        Assert.Equal(0, log.errorCount);
        // Exactly one line, though the fault is there over many steps: a warning repeated at each
        // step would fail here. The line must also name one of the two objects.
        Assert.Single(log.lines, l => l.Contains(logged) && (l.Contains("'box'") || l.Contains("'other'")));
        if (fault == Fault.JointToDestroyedBody)
        {
            // The joint must let go of the destroyed body, and the world must stop counting it as
            // a connected spring.
            Assert.Null(other.GetComponent<SpringJoint>()!.connectedBody);
            Assert.Equal(0, host.scene.GetSystem<PhysicsWorld>().connectedSpringCount);
        }
        else
        {
            // The box still stands on the pad, where it was.
            Assert.True(Vector3.Distance(rest, box.transform.position) < 0.02f, $"box at {box.transform.position}, was at {rest}");
            // For size and mass faults the rest position was itself measured with the fault in
            // place, so the distance alone would accept a box that had settled at a wrong height.
            Assert.InRange(box.transform.position.Y, 0.3f, 0.6f);
        }
    }
}
