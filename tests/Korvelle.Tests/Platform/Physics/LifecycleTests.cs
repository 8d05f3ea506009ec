/*
 * Checks that the physics world keeps in step with the scene as objects, components and joints are
 * added, removed, rewired or moved, and that bodies and shapes given back are used again without
 * traces of their former owner. Most tests take the world's counters, make one change, run at
 * least a frame so that it takes effect, and compare the counters again. Where a count could hide
 * a mistake, the test also lets a box fall or a spring pull and checks where it ends up.
 */
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

/// <summary>Bodies, shapes and joints come and go with their objects and components, and follow their transforms.</summary>
public class LifecycleTests
{
    public enum Removal { Object, Collider, RigidBody }

    /// <summary>
    /// The number is how many engine bodies should disappear. Only destroying the whole object
    /// frees one: without its collider the box is still a falling body, and without its rigid body
    /// the collider still needs a static one.
    /// </summary>
    [Theory]
    [InlineData(Removal.Object, 1)]
    [InlineData(Removal.Collider, 0)]
    [InlineData(Removal.RigidBody, 0)]
    public void A_removed_object_or_component_takes_its_part_out_of_the_world(Removal removal, int bodiesGone)
    {
        SceneObject pad = null!, box = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            pad = Boxes.Static(s, "pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            box = Boxes.Dynamic(s, "box", new Vector3(0, 3, 0));
        });
        // In these 10 frames the box falls only about 0.14 from its start at 3, so it has not
        // reached the pad when the part is removed.
        host.Frames(10);
        var world = host.scene.GetSystem<PhysicsWorld>();
        int bodies = world.engineBodyCount;
        // Taken before the removal, so that the record can still be read once the box is
        // destroyed.
        var boxEvents = box.Events();

        switch (removal)
        {
            case Removal.Object: host.scene.Destroy(box); break;
            case Removal.Collider: host.scene.Destroy(box.GetComponent<BoxCollider>()!); break;
            case Removal.RigidBody: host.scene.Destroy(box.GetComponent<RigidBody>()!); break;
        }
        // Read before the next step, so a box turned static can be compared with it exactly.
        float heightWhenRemoved = box.transform.position.Y;
        host.Seconds(2);

        Assert.Equal(bodies - bodiesGone, world.engineBodyCount);
        // No touch is expected in any of the cases: the box is gone, falls through, or stays in
        // the air.
        Assert.Empty(pad.Events().collisions);
        Assert.Empty(boxEvents.collisions);
        // Without a collider it falls through the pad; without a rigid body it is a static box where it was.
        if (removal == Removal.Collider) Assert.True(box.transform.position.Y < -1f);
        if (removal == Removal.RigidBody) Assert.Equal(heightWhenRemoved, box.transform.position.Y);
    }

    [Fact]
    public void A_renewed_world_hands_out_bodies_it_made_up_front_instead_of_new_ones()
    {
        SceneObject gone = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            Boxes.Static(s, "pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            Boxes.Dynamic(s, "box", new Vector3(0, 3, 0));
            gone = Boxes.Dynamic(s, "gone", new Vector3(1, 3, 0));
        });
        host.Frames(10);
        host.scene.Destroy(gone);
        // One frame runs before the counts are read, so that the destroyed object's body is
        // already among the spare ones.
        host.Frames(1);
        var world = host.scene.GetSystem<PhysicsWorld>();
        // held is every body the world has, in use or spare. If the renewal made a body on top of
        // these, the sum would grow.
        int bodies = world.engineBodyCount, held = bodies + world.spareBodyCount;

        world.Renew();
        host.Frames(1);

        Assert.Equal(bodies, world.engineBodyCount);
        Assert.Equal(held, world.engineBodyCount + world.spareBodyCount);
    }

    /// <summary>
    /// The shapes a renewed world hands out are the ones it kept, each with an engine id drawn as a new shape's would be:
    /// above every id of the world before, rising in the order the objects joined, as a new world's would.
    /// </summary>
    [Fact]
    public void A_renewed_world_hands_out_the_shapes_it_kept_with_new_engine_ids_in_joining_order()
    {
        var boxes = new List<SceneObject>();
        var gone = new List<SceneObject>();
        using var host = new TemporaryHeadlessHost(s =>
        {
            // The list follows joining order: pad, the four boxes, gate. The check for rising ids
            // relies on this, so a new object has to be added here in the place where it joins.
            boxes.Add(Boxes.Static(s, "pad", new Vector3(0, -0.5f, 0), new Vector3(8, 1, 4)));
            for (int i = 0; i < 3; i++) gone.Add(Boxes.Dynamic(s, $"gone{i}", new Vector3(i - 1f, 5, 0)));
            for (int i = 0; i < 4; i++) boxes.Add(Boxes.Dynamic(s, $"box{i}", new Vector3(i - 1.5f, 2, 0)));
            boxes.Add(Boxes.Static(s, "gate", new Vector3(0, 1, 3), new Vector3(8, 2, 0.5f)));
        });
        host.Frames(10);
        // Given back in another order than they were made, so the kept shapes' old ids are out of joining order.
        for (int i = gone.Count - 1; i >= 0; i--) host.scene.Destroy(gone[i]);
        host.Frames(1);
        var world = host.scene.GetSystem<PhysicsWorld>();
        // This is the highest id in use before the renewal. The shapes of the gone objects joined
        // before the four boxes and the gate, so theirs are lower.
        ulong oldest = boxes.Max(IdOf);
        int made = world.shapes.made;

        world.Renew();
        host.Frames(1);

        // The counter of shapes made has not moved, so each box got a kept shape and only its id
        // is new.
        Assert.Equal(made, world.shapes.made);
        var ids = boxes.Select(IdOf).ToList();
        Assert.All(ids, id => Assert.True(id > oldest, $"shape id {id} is from the world before the renewal (up to {oldest})"));
        // Sorting must change nothing, which still allows equal neighbours. The distinct count
        // below rules those out, so together the ids strictly rise.
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// Needs an object whose collider currently has a shape. With either missing it throws.
    /// </summary>
    static ulong IdOf(SceneObject o) => o.GetComponent<BoxCollider>()!.shape!.engineId;

    [Fact]
    public void Destroying_a_jointed_object_removes_its_springs()
    {
        SceneObject low = null!, mid = null!, top = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            low = Boxes.Dynamic(s, "low", new Vector3(0, 0.5f, 0));
            mid = Boxes.Dynamic(s, "mid", new Vector3(0, 1.5f, 0));
            top = Boxes.Dynamic(s, "top", new Vector3(0, 2.5f, 0));
            // Both springs end at mid: its own joint leads down to low, and the joint on top leads
            // down to mid. Removing mid must therefore end two springs, one of them owned by an
            // object that stays.
            mid.AddComponent<SpringJoint>().connectedBody = low.GetComponent<RigidBody>();
            top.AddComponent<SpringJoint>().connectedBody = mid.GetComponent<RigidBody>();
        });
        host.Frames(5);
        var world = host.scene.GetSystem<PhysicsWorld>();
        Assert.Equal(2, world.connectedSpringCount);

        host.scene.Destroy(mid);
        host.Frames(2);

        Assert.Equal(0, world.connectedSpringCount);
        // top keeps its joint component, but the joint no longer points at the destroyed body.
        Assert.Null(top.GetComponent<SpringJoint>()!.connectedBody);
    }

    [Fact]
    public void A_spring_reconnected_to_another_body_holds_the_distance_taken_when_it_connects()
    {
        SceneObject anchorA = null!, anchorB = null!, hanging = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            // Kinematic anchors are not pulled by the spring, so any change in distance comes from
            // the hanging box or from the test moving an anchor.
            anchorA = Boxes.Dynamic(s, "a", new Vector3(0, 0, 0), kinematic: true);
            anchorB = Boxes.Dynamic(s, "b", new Vector3(0, 0, 10), kinematic: true);
            hanging = Boxes.Dynamic(s, "hanging", new Vector3(0, 3, 0));
            hanging.GetComponent<RigidBody>()!.useGravity = false;
            hanging.AddComponent<SpringJoint>().connectedBody = anchorA.GetComponent<RigidBody>();
        });
        var joint = hanging.GetComponent<SpringJoint>()!;
        host.Frames(2);
        // No rest distance was set, so the joint took the 3 units between the two when it
        // connected.
        Assert.Equal(3f, joint.restDistance, 3);

        // Pushed up, it is pulled back to 3 above its anchor.
        hanging.GetComponent<RigidBody>()!.velocity = new Vector3(0, 4, 0);
        host.Seconds(2);
        Assert.Equal(3f, hanging.transform.position.Y, 2);

        joint.connectedBody = anchorB.GetComponent<RigidBody>();
        host.Frames(2);
        // The box hangs at (0, 3, 0) and the new anchor is at (0, 0, 10), so the distance taken is
        // the root of 9 + 100, about 10.44.
        Assert.Equal(MathF.Sqrt(9 + 100), joint.restDistance, 2);
        // The new anchor drags it along; the old one no longer holds it.
        anchorB.transform.position += new Vector3(0, 0, 4);
        host.Seconds(3);
        Assert.Equal(joint.restDistance, Vector3.Distance(hanging.transform.position, anchorB.transform.position), 1);
        // A straight pull back to 10.44 from the anchor, now at Z = 14, brings the box to about Z
        // = 3.8. A spring still tied to the old anchor would hold it back.
        Assert.True(hanging.transform.position.Z > 3.5f);
        // Reconnecting replaces the spring and does not add a second one.
        Assert.Equal(1, host.scene.GetSystem<PhysicsWorld>().connectedSpringCount);
    }

    [Fact]
    public void Moving_a_parent_moves_its_static_collider_before_the_next_step()
    {
        SceneObject platform = null!, box = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            var holder = s.Add(new SceneObject("holder"));
            platform = Boxes.Static(s, "platform", Vector3.Zero, new Vector3(2, 1, 2));
            platform.transform.SetParent(holder.transform, keepWorld: false);
            // The platform reaches only 1 to each side of X = 0, so the box at X = 5 would miss it
            // unless the platform moves.
            box = Boxes.Dynamic(s, "box", new Vector3(5, 3, 0));
        });
        host.Frames(1);

        // Only the parent's transform is written. The collider has to follow through the
        // hierarchy, without a call on the platform itself.
        host.scene.Find("holder")!.transform.position = new Vector3(5, 0, 0);
        host.Seconds(2);

        // The platform's top is at 0.5 and half a box is another 0.5, so the box rests at 1.
        Assert.InRange(box.transform.position.Y, 0.95f, 1.05f);
        Assert.Equal([box], platform.Events().collisions);
    }

    public enum Former { SlidingOnASpring, Kinematic, Trigger, SwitchedOffTrigger }

    /// <summary>
    /// The object that gave its body up: moving, jointed, weightless, kinematic or a trigger when it went, or a trigger
    /// whose collider was switched off (its body goes with the shape still on it).
    /// </summary>
    static SceneObject FormerOwner(GameScene s, Former kind)
    {
        switch (kind)
        {
            case Former.SlidingOnASpring:
                var box = Boxes.Dynamic(s, "former", new Vector3(3, 2, 0));
                var rb = box.GetComponent<RigidBody>()!;
                rb.useGravity = false;
                rb.freezeRotation = true;
                rb.linearDamping = 0f;
                // With no gravity and no damping the body is still moving when it is given up, so
                // leftover speed or settings would show in the next owner's fall.
                rb.velocity = new Vector3(0, 0, 5);
                box.AddComponent<SpringJoint>().connectedBody = Boxes.Dynamic(s, "anchor", new Vector3(3, 4, 0), kinematic: true).GetComponent<RigidBody>();
                return box;
            case Former.Kinematic:
                return Boxes.Dynamic(s, "former", new Vector3(3, 0.5f, 0), kinematic: true);
            // Both trigger kinds start as the same object; the test itself switches the collider
            // off for one of them. The trigger fills Y 0 to 3 where the next box will drop, so a
            // shape left behind would be noticed.
            default:
                return Boxes.Static(s, "former", new Vector3(0, 1.5f, 0), new Vector3(3, 3, 3), trigger: true);
        }
    }

    [Theory]
    [InlineData(Former.SlidingOnASpring)]
    [InlineData(Former.Kinematic)]
    [InlineData(Former.Trigger)]
    [InlineData(Former.SwitchedOffTrigger)]
    public void A_body_handed_on_from_a_destroyed_object_behaves_like_a_new_one(Former kind)
    {
        SceneObject floor = null!, former = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            floor = Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            former = FormerOwner(s, kind);
        });
        host.Frames(10);
        var world = host.scene.GetSystem<PhysicsWorld>();
        // Counted with the former owner still in the world. The dropped box takes its place, so
        // the same number is expected at the end.
        int bodies = world.engineBodyCount;
        // Switching off the only collider of an object without a rigid body also gives its body
        // back, while the object itself stays in the scene.
        if (kind == Former.SwitchedOffTrigger) former.GetComponent<BoxCollider>()!.enabled = false;
        else host.scene.Destroy(former);
        host.Frames(1);
        Assert.Equal(1, world.spareBodyCount);

        var dropped = Boxes.Dynamic(host.scene, "dropped", new Vector3(0, 3, 0));
        host.Seconds(2);

        // The spare body has been taken and the number in use is back where it was, so the dropped
        // box got the former owner's body and not a new one.
        Assert.Equal(0, world.spareBodyCount);
        Assert.Equal(bodies, world.engineBodyCount);
        // It falls under gravity, lands on the floor without turning or drifting, and hears only that landing.
        Assert.InRange(dropped.transform.position.Y, 0.47f, 0.52f);
        Assert.Equal(0f, dropped.transform.position.X, 3);
        Assert.Equal(0f, dropped.transform.position.Z, 3);
        Assert.Equal([floor], dropped.Events().collisions);
        Assert.Empty(dropped.Events().triggers);
        // Nothing of the former owner stays on the body: no spring, no contact with what it touched.
        var body = world.Find(dropped)!.body!;
        Assert.Empty(body.Constraints);
        // Exactly one shape, the dropped box's own. A second would be the one the switched-off
        // trigger had on the body.
        Assert.Single(body.Shapes);
    }
}
