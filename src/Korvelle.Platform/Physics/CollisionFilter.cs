using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The world's broad-phase filter. It drops pairs told to ignore each other and pairs within a column that is being
/// separated (<see cref="StackSeparation"/>), and it carries the triggers: a trigger pair
/// gets an exact overlap test, is recorded when it overlaps, and never becomes a contact. (A narrow-phase filter would
/// not see a kinematic body passing a static trigger.)
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    readonly TriggerTracker _triggers;
    readonly HashSet<long> _ignored = new();
    readonly List<long> _scratch = new();

    public CollisionFilter(TriggerTracker triggers) => _triggers = triggers;

    public void Ignore(BoxCollider a, BoxCollider b, bool ignore)
    {
        if (ignore) _ignored.Add(Key(a.id, b.id));
        else _ignored.Remove(Key(a.id, b.id));
    }

    /// <summary>Forgets the pairs of a collider that leaves the world.</summary>
    public void Forget(BoxCollider collider)
    {
        if (_ignored.Count == 0) return;
        _scratch.Clear();
        foreach (long key in _ignored)
            if ((int)(key >> 32) == collider.id || (int)key == collider.id) _scratch.Add(key);
        foreach (long key in _scratch) _ignored.Remove(key);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == null || bodyB == null) return false;
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
        if (_ignored.Count > 0 && _ignored.Contains(Key(a.collider.id, b.collider.id))) return false;
        int group = a.owner.separation.group;
        if (group != 0 && group == b.owner.separation.group) return false;
        if (!a.isTrigger && !b.isTrigger) return true;
        if (a.isTrigger && b.isTrigger) return false;

        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        if (NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB))
        {
            if (a.isTrigger) _triggers.Record(a, b);
            else _triggers.Record(b, a);
        }
        return false;
    }

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
