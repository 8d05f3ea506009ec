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

    /// <summary>
    /// Boxes that came and went before leave their bodies and shapes to be used again, in an order of their own; a
    /// renewed world plays the scene as a world that never had them does.
    /// </summary>
    [Fact]
    public void A_renewed_world_plays_as_a_new_one_whatever_came_and_went_before()
    {
        var fresh = Run(seed: 7, history: false);
        var played = Run(seed: 7, history: true);

        Assert.Equal(fresh.end, played.end);
    }

    /// <summary>
    /// A riding column and a pile of boxes dropped onto it and the floor, then a hash of every pose.
    /// </summary>
    /// <param name="history">
    /// null: the pile is there from the start. Otherwise it is built 62 frames in and the world renewed at once; for true,
    /// a column and 30 boxes of the same sizes stood and fell in those frames and were destroyed in a shuffled order.
    /// </param>
    static (ulong start, ulong end) Run(ulong seed, bool? history = null)
    {
        var all = new List<SceneObject>();
        var gone = new List<SceneObject>();
        using var host = new TemporaryHeadlessHost(s =>
        {
            if (history == null) Build(s, all);
            else if (history == true)
            {
                for (int i = 0; i < 30; i++) gone.Add(Boxes.Dynamic(s, $"gone{i}", new Vector3(i % 5 - 2f, 2 + i * 1.1f, i % 3)));
                var column = new Column(s, 8, floorLength: 60);
                gone.AddRange([.. column.boxes, column.floor, column.tower]);
            }
        }, seed);
        if (history != null)
        {
            host.Frames(60);
            foreach (var o in gone.OrderBy(_ => host.host.randomStreams.effects.Range(0f, 1f))) host.scene.Destroy(o);
            host.Frames(2);
            Build(host.scene, all);
            host.scene.GetSystem<Korvelle.Platform.Physics.PhysicsWorld>().Renew();
        }
        ulong start = Hash(all);
        host.Frames(600);
        return (start, Hash(all));
    }

    static void Build(GameScene s, List<SceneObject> all)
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
