/*
 * Brings a box into a trigger volume in three ways and checks that both objects log the entry once
 * and that the box logs no collision with the trigger. The host's callback builds the scene for
 * the chosen Entry, five simulated seconds run, and the event logs that Boxes attaches are
 * compared as whole lists, so a repeated report fails just as a missing one does.
 */
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

public class TriggerTests
{
    public enum Entry { Falling, KinematicPassing, AsleepInside }

    [Theory]
    [InlineData(Entry.Falling)]
    [InlineData(Entry.KinematicPassing)]
    [InlineData(Entry.AsleepInside)]
    public void Each_entry_is_reported_once_on_both_sides(Entry entry)
    {
        SceneObject trigger = null!, body = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            switch (entry)
            {
                case Entry.Falling:
                    Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                    // The trigger spans y 1.5 to 2.5, so the box falls right through it and comes
                    // to rest below, its centre near 0.5.
                    trigger = Boxes.Static(s, "trigger", new Vector3(0, 2, 0), new Vector3(3, 1, 3), trigger: true);
                    body = Boxes.Dynamic(s, "box", new Vector3(0, 5, 0));
                    break;
                case Entry.KinematicPassing:
                    trigger = Boxes.Static(s, "trigger", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
                    // At 3.2 units a second the box covers about 16 units in five seconds, from x
                    // -5 through the trigger (-1 to 1) and out.
                    body = Boxes.Dynamic(s, "box", new Vector3(-5, 1, 0), kinematic: true);
                    body.AddComponent<Slide>();
                    break;
                case Entry.AsleepInside:
                    Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                    trigger = Boxes.Static(s, "trigger", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
                    // The box starts inside, spanning y 0.7 to 1.7 in a trigger from 0 to 2, and
                    // is still inside when resting on the floor.
                    body = Boxes.Dynamic(s, "box", new Vector3(0, 1.2f, 0));
                    break;
            }
        });

        host.Seconds(5);
        if (entry == Entry.AsleepInside)
        {
            // Asleep, the pair is not tested by the engine; waking it inside must not read as a new entry.
            Assert.True(body.GetComponent<RigidBody>()!.isSleeping);
            // Half a unit in the second that follows leaves the box well within the trigger's x
            // range of -2 to 2.
            body.GetComponent<RigidBody>()!.velocity = new Vector3(0.5f, 0, 0);
            host.Seconds(1);
        }

        Assert.Equal([body], trigger.Events().triggers);
        Assert.Equal([trigger], body.Events().triggers);
        Assert.DoesNotContain(trigger, body.Events().collisions);
        if (entry == Entry.Falling) Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
        if (entry == Entry.KinematicPassing) Assert.True(body.transform.position.X > 2f);
    }

    /// <summary>Moves its transform along x at a steady speed, as game code drives a kinematic body.</summary>
    sealed class Slide : Behaviour
    {
        public override void Update() => transform.position += new Vector3(3.2f * time.deltaTime, 0, 0);
    }
}
