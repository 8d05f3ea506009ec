using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;

namespace Korvelle.Tests.Platform.Physics;

/// <summary>Records the physics events its object receives.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<SceneObject> collisions = new();
    public readonly List<SceneObject> triggers = new();

    public override void OnCollisionEnter(SceneObject other) => collisions.Add(other);
    public override void OnTriggerEnter(SceneObject other) => triggers.Add(other);
}

/// <summary>Plain boxes for physics tests.</summary>
internal static class Boxes
{
    public static SceneObject Static(GameScene scene, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        o.AddComponent<EventLog>();
        return scene.Add(o);
    }

    /// <summary>A unit box with a rigid body; under <paramref name="parent"/> when given (position is then local).</summary>
    public static SceneObject Dynamic(GameScene scene, string name, Vector3 position, Transform? parent = null,
        bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        var rb = o.AddComponent<RigidBody>();
        rb.isKinematic = kinematic;
        o.AddComponent<BoxCollider>();
        o.AddComponent<EventLog>();
        if (parent != null)
        {
            o.transform.SetParent(parent, keepWorld: false);
            return o;
        }
        return scene.Add(o);
    }

    public static EventLog Events(this SceneObject o) => o.GetComponent<EventLog>()!;
}

/// <summary>
/// A tower root (a plain transform) moved forward at a steady speed, with a column of unit boxes riding under it, each
/// joined by a spring to the box below, standing on a long static floor. The mover measures how far the boxes stray
/// from under the tower before it moves the tower on.
/// </summary>
internal sealed class Column
{
    public const float Speed = 3.2f;

    public Column(GameScene scene, int count, float floorLength = 260f)
    {
        floor = Boxes.Static(scene, "floor", new Vector3(0, -0.5f, floorLength / 2 - 10), new Vector3(12, 1, floorLength));
        tower = scene.Add(new SceneObject("tower"));
        for (int i = 0; i < count; i++)
        {
            var box = Boxes.Dynamic(scene, $"box{i}", new Vector3(0, 0.5f + i, 0), tower.transform);
            box.GetComponent<RigidBody>()!.followParent = true;
            if (i > 0) box.AddComponent<SpringJoint>().connectedBody = boxes[i - 1].GetComponent<RigidBody>();
            boxes.Add(box);
        }
        mover = tower.AddComponent<Mover>();
        mover.column = this;
    }

    public SceneObject floor { get; }
    public SceneObject tower { get; }
    public List<SceneObject> boxes { get; } = new();
    public Mover mover { get; }

    public IEnumerable<SceneObject> live => boxes.Where(b => !b.destroyed && b.transform.parent == tower.transform);

    internal sealed class Mover : Behaviour
    {
        public Column column = null!;
        public float speed = Speed;
        /// <summary>Largest x or z distance of a riding box from under the tower, since the last reset.</summary>
        public float drift;

        public override void Update()
        {
            var t = column.tower.transform.position;
            foreach (var b in column.live)
            {
                var p = b.transform.position;
                drift = MathF.Max(drift, MathF.Max(MathF.Abs(p.X - t.X), MathF.Abs(p.Z - t.Z)));
            }
            column.tower.transform.position += new Vector3(0, 0, speed * time.deltaTime);
        }
    }
}
