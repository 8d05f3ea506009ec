/*
 * Checks how colliders meet: when a touch is reported, how a shove passes from one box to another,
 * and how a pair can be told to ignore each other. Each test sets up a few boxes, steps the
 * headless host, and compares the events recorded on each object with the expected partners. Those
 * records add up over the whole run, so later assertions list the earlier touches too.
 */
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

public class ContactTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("pad")]
    public void A_touch_is_reported_once_per_side_and_a_disabled_collider_ends_it(string disabledSide)
    {
        SceneObject pad = null!, box = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            pad = Boxes.Static(s, "pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            box = Boxes.Dynamic(s, "box", new Vector3(0, 2, 0));
        });
        host.Seconds(2);
        Assert.Equal([box], pad.Events().collisions);
        Assert.Equal([pad], box.Events().collisions);

        // Hold the box where it rests, then switch one collider off: the contact ends and nothing is reported.
        var body = box.GetComponent<RigidBody>()!;
        // Without gravity the box stays on the pad while the contact is off. Otherwise it would
        // fall for a second and no longer be touching when the collider comes back.
        body.useGravity = false;
        body.velocity = Vector3.Zero;
        var collider = (disabledSide == "box" ? box : pad).GetComponent<BoxCollider>()!;
        collider.enabled = false;
        host.Seconds(1);
        // Still the one entry from the landing: the end of a contact adds nothing.
        Assert.Single(pad.Events().collisions);
        Assert.Single(box.Events().collisions);

        // Switched on again while still touching: that is a new touch.
        collider.enabled = true;
        host.Seconds(1);
        Assert.Equal([box, box], pad.Events().collisions);
        Assert.Equal([pad, pad], box.Events().collisions);
    }

    [Fact]
    public void A_box_shoved_sideways_into_another_pushes_it_along()
    {
        SceneObject floor = null!, pusher = null!, struck = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            floor = Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
            pusher = Boxes.Dynamic(s, "pusher", new Vector3(-3, 0.5f, 0));
            struck = Boxes.Dynamic(s, "struck", new Vector3(0, 0.5f, 0));
        });
        // One frame on the floor before the shove puts the floor first in the pusher's events,
        // ahead of the struck box.
        host.Frames(1);
        pusher.GetComponent<RigidBody>()!.velocity = new Vector3(4, 0, 0);
        // The facing sides are 2 apart, so at speed 4 they meet after 0.5 s. The remaining second
        // at speed 2 takes the struck box to about X = 2.
        host.Seconds(1.5);

        // Frictionless and without bounce, equal boxes leave the impact together at half the speed.
        Assert.Equal([floor, struck], pusher.Events().collisions);
        Assert.InRange(pusher.GetComponent<RigidBody>()!.velocity.X, 1.8f, 2.2f);
        Assert.InRange(struck.GetComponent<RigidBody>()!.velocity.X, 1.8f, 2.2f);
        Assert.InRange(struck.transform.position.X, 1f, 3f);
    }

    [Fact]
    public void Ignored_colliders_pass_through_each_other_until_told_to_collide_again()
    {
        SceneObject low = null!, high = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            low = Boxes.Dynamic(s, "low", new Vector3(0, 0, 0));
            // Unit boxes with centres 0.6 apart overlap by 0.4. With gravity off, only a contact
            // between them could change that distance.
            high = Boxes.Dynamic(s, "high", new Vector3(0, 0.6f, 0));
            foreach (var o in new[] { low, high }) o.GetComponent<RigidBody>()!.useGravity = false;
            s.GetSystem<PhysicsWorld>().IgnoreCollision(low.GetComponent<BoxCollider>()!, high.GetComponent<BoxCollider>()!);
        });
        host.Seconds(1);
        Assert.Empty(low.Events().collisions);
        Assert.Equal(0.6f, high.transform.position.Y - low.transform.position.Y, 4);

        // Lifting the ignore while they overlap counts as a new touch for both, although neither
        // box has moved.
        host.scene.GetSystem<PhysicsWorld>().IgnoreCollision(low.GetComponent<BoxCollider>()!, high.GetComponent<BoxCollider>()!, ignore: false);
        host.Seconds(1);
        Assert.Equal([high], low.Events().collisions);
        Assert.Equal([low], high.Events().collisions);
        // Asks only for a clear move apart from 0.6, not for a full separation to 1.
        Assert.True(high.transform.position.Y - low.transform.position.Y > 0.65f, "the contact pushes them apart again");
    }
}
