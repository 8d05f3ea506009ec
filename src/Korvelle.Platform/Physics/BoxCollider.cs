using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>
/// A box collider (full size and centre offset in local space, scaled by the transform). Without a rigid body on its
/// object it is a static body that follows its transform. A trigger reports entries and does not collide. Disabling it
/// ends its contacts before the next step; it reports nothing until enabled again (switched off and on within one
/// frame, it keeps its contact). Colliders shape the rigid body on their own object only: a collider on a child object
/// is a body of its own.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;
    public bool isTrigger;

    internal PhysicsObject? owner;
    internal ColliderShape? shape;
    /// <summary>Names the collider in ignored pairs; 0 until it first needs one.</summary>
    internal int id;
    internal Vector3 reportedBadSize = Vector3.One;

    protected internal override void OnAttach() => scene!.GetSystem<PhysicsWorld>().Attach(this);
    protected internal override void OnDetach() => owner?.world.Detach(this);
}
