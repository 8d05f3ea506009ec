using System.Numerics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Physics;

public class DeterminismTests
{
    [Fact]
    public void The_same_inputs_give_the_same_poses_after_600_steps()
    {
        var first = Run(seed: 7);
        var second = Run(seed: 7);

        Assert.Equal(first.start, second.start);
        Assert.Equal(first.end, second.end);
        Assert.NotEqual(first.start, first.end);
    }

    [Fact]
    public void The_engine_warm_up_before_a_window_opens_changes_no_pose()
    {
        var cold = Run(seed: 7);
        Korvelle.Platform.Physics.PhysicsWorld.WarmUp();
        var warmed = Run(seed: 7);

        Assert.Equal(cold.end, warmed.end);
    }

    /// <summary>A riding column and a pile of boxes dropped onto it and the floor, then a hash of every pose.</summary>
    static (ulong start, ulong end) Run(ulong seed)
    {
        var all = new List<SceneObject>();
        using var host = new TemporaryHeadlessHost(s =>
        {
            var column = new Column(s, 8, floorLength: 60);
            all.AddRange(column.boxes);
            for (int i = 0; i < 12; i++)
            {
                var p = new Vector3(s.host.randomStreams.rules.Range(-1.5f, 1.5f), 9 + i * 1.1f, s.host.randomStreams.rules.Range(-1f, 3f));
                var box = Boxes.Dynamic(s, $"drop{i}", p);
                box.GetComponent<Korvelle.Platform.Physics.RigidBody>()!.freezeRotation = false;
                all.Add(box);
            }
        }, seed);
        ulong start = Hash(all);
        host.Frames(600);
        return (start, Hash(all));
    }

    static ulong Hash(List<SceneObject> objects)
    {
        var hash = new StableHash();
        foreach (var o in objects)
        {
            hash.Add(o.transform.position);
            hash.Add(o.transform.rotation);
        }
        return hash.value;
    }
}
