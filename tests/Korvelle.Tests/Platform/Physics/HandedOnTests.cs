using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Physics;

/// <summary>
/// What the physics layer keeps from objects that left and hands to the next ones is, in every field, what a new one
/// would be. Each kept part has every field scrambled while it waits, so a field its hand-on forgets shows up by name.
/// </summary>
public class HandedOnTests
{
    [Fact]
    public void A_physics_object_handed_on_is_in_every_field_a_new_one()
    {
        SceneObject gone = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            Boxes.Static(s, "pad", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            gone = Boxes.Dynamic(s, "gone", new Vector3(0, 3, 0));
            gone.GetComponent<RigidBody>()!.mass = -1f;
        });
        host.Frames(30);
        var world = host.scene.GetSystem<PhysicsWorld>();
        var kept = world.Find(gone)!;
        host.scene.Destroy(gone);
        host.Frames(1);
        Assert.Contains(kept, world.spareObjects);
        Scramble(kept, new PhysicsObject(world, gone, 0));

        var next = Boxes.Dynamic(host.scene, "next", new Vector3(1, 3, 0));
        var handedOn = world.Find(next)!;

        Assert.Same(kept, handedOn);
        var fresh = new PhysicsObject(world, next, handedOn.id);
        fresh.Attach(next.GetComponent<RigidBody>()!);
        fresh.Attach(next.GetComponent<BoxCollider>()!);
        AssertFieldsEqual(fresh, handedOn);
        Assert.True(handedOn.id > 2, "the object handed on takes a new id, after the pad's and the one that left");
    }

    [Fact]
    public void A_spring_link_handed_on_is_in_every_field_a_new_one()
    {
        SceneObject low = null!, gone = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            low = Boxes.Dynamic(s, "low", new Vector3(0, 0.5f, 0));
            gone = Boxes.Dynamic(s, "gone", new Vector3(0, 1.2f, 0));
            var joint = gone.AddComponent<SpringJoint>();
            joint.connectedBody = low.GetComponent<RigidBody>();
            joint.autoRestDistance = false;
            joint.restDistance = 1f;
            joint.spring = -3f;
        });
        host.Frames(30);
        var world = host.scene.GetSystem<PhysicsWorld>();
        var kept = gone.GetComponent<SpringJoint>()!.link!;
        Assert.True(kept.connected);
        host.scene.Destroy(gone);
        host.Frames(1);
        Assert.Contains(kept, world.spareLinks);
        Scramble(kept, new SpringLink(gone.GetComponent<SpringJoint>()!, world));

        var next = Boxes.Dynamic(host.scene, "next", new Vector3(0, 1.5f, 0));
        var nextJoint = next.AddComponent<SpringJoint>();
        var handedOn = nextJoint.link!;

        Assert.Same(kept, handedOn);
        AssertFieldsEqual(new SpringLink(nextJoint, world), handedOn);
    }

    /// <summary>
    /// Once warm, an object with a body, a box and a spring comes into the world, is stepped, and leaves again without the
    /// physics layer or the engine under it allocating: its physics object, body, shape and link are handed on.
    /// </summary>
    [Fact]
    public void Once_warm_an_object_comes_and_goes_without_allocating()
    {
        using var host = new TemporaryHeadlessHost(s =>
            Boxes.Static(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)));
        var scene = host.scene;

        long Cycle()
        {
            var o = new SceneObject("box");
            o.transform.localPosition = new Vector3(0, 2, 0);
            o.AddComponent<RigidBody>();
            o.AddComponent<BoxCollider>();
            o.AddComponent<SpringJoint>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Add(o);
            host.Frames(2);
            scene.Destroy(o);
            host.Frames(1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        for (int i = 0; i < 5; i++) Cycle();
        var bytes = Enumerable.Range(0, 5).Select(_ => Cycle()).ToList();

        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Every value field gets a value other than the one a new object starts with (<paramref name="fresh"/>'s), every
    /// reference field something else than a new one holds.
    /// </summary>
    static void Scramble(object target, object fresh)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(fresh);
            switch (value)
            {
                case int i: field.SetValue(target, i + 4242); break;
                case float f: field.SetValue(target, float.IsNaN(f) ? 7.25f : f + 7.25f); break;
                case bool b: field.SetValue(target, !b); break;
                case Vector3 v: field.SetValue(target, v + new Vector3(3, -2, 9)); break;
                case Quaternion q: field.SetValue(target, new Quaternion(q.X + 0.5f, q.Y + 0.5f, q.Z + 0.5f, q.W + 0.5f)); break;
                case StackSeparation.BodyState state: Scramble(field.GetValue(target)!, state); break;
                case List<BoxCollider>: ((List<BoxCollider>)field.GetValue(target)!).Add(new BoxCollider()); break;
                case PhysicsWorld or Delegate: break;
                default:
                    if (!field.FieldType.IsValueType && !field.FieldType.IsAbstract)
                        field.SetValue(target, RuntimeHelpers.GetUninitializedObject(field.FieldType));
                    else Assert.Fail($"the test does not know how to scramble {field.DeclaringType!.Name}.{field.Name} ({field.FieldType.Name})");
                    break;
            }
        }
    }

    /// <summary>Field by field; a list by its contents, a delegate by its method and whether it is bound to its owner.</summary>
    static void AssertFieldsEqual(object expected, object actual)
    {
        var differing = new List<string>();
        Compare(expected, actual, differing);
        Assert.True(differing.Count == 0, "differs from a new one in: " + string.Join(", ", differing));
    }

    static void Compare(object expected, object actual, List<string> differing)
    {
        foreach (var field in FieldsOf(expected.GetType()))
        {
            object? a = field.GetValue(expected), b = field.GetValue(actual);
            bool same = (a, b) switch
            {
                (null, null) => true,
                (Delegate da, Delegate db) => da.Method == db.Method && da.Target == expected && db.Target == actual,
                (System.Collections.ICollection ca, System.Collections.ICollection cb) => ca.Cast<object>().SequenceEqual(cb.Cast<object>()),
                (StackSeparation.BodyState sa, StackSeparation.BodyState sb) => CompareNested(sa, sb, differing),
                _ => Equals(a, b),
            };
            if (!same) differing.Add($"{field.Name} ({a} for a new one, {b} handed on)");
        }
    }

    static bool CompareNested(object expected, object actual, List<string> differing)
    {
        int before = differing.Count;
        Compare(expected, actual, differing);
        return differing.Count == before;
    }

    static IEnumerable<FieldInfo> FieldsOf(Type type)
        => type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
}
