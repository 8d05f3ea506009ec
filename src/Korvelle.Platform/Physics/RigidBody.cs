using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>
/// A physics body on its scene object, shaped by the object's box colliders. Its settings may be changed at any time and
/// take effect before the next physics step. Dynamic bodies write their pose back to the transform after each step;
/// a kinematic body is moved by its transform (by velocity, so it carries what rests on it).
/// </summary>
public sealed class RigidBody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>Linear drag per second (0 = none). Bodies that ride with a moving parent need 0.</summary>
    public float linearDamping;
    /// <summary>Rotation locked: a cube in a stack stays upright.</summary>
    public bool freezeRotation = true;
    public bool freezePositionX;
    public bool freezePositionY;
    public bool freezePositionZ;

    /// <summary>
    /// Rides with the parent transform in x and z: before each step the body's x/z velocity is set to reach the point the
    /// parent carries it to (its local x/z when it was last placed), at most half a unit per step; y stays physical.
    /// A rider on a column of such boxes stays on it while the parent (a plain transform) is moved by game code.
    /// Off when the object has no parent, so a box detached from its parent keeps its velocity and stops where it is blocked.
    /// </summary>
    public bool followParent;

    internal PhysicsObject? owner;
    /// <summary>A velocity set before the body exists, applied when it is created.</summary>
    internal Vector3 pendingVelocity;

    /// <summary>World-space velocity in units per second. A non-finite value is logged and ignored.</summary>
    public Vector3 velocity
    {
        get => owner?.GetVelocity(pendingVelocity) ?? pendingVelocity;
        set
        {
            if (!PoseMath.IsFinite(value))
            {
                if (scene != null) log.Warn($"rigid body on '{gameObject.name}' was given velocity {value}; ignored");
                return;
            }
            if (owner?.TrySetVelocity(value) != true) pendingVelocity = value;
        }
    }

    /// <summary>True while the dynamic body rests asleep; setting a velocity or moving its transform wakes it.</summary>
    public bool isSleeping => owner?.isSleeping ?? false;

    protected internal override void OnAttach() => scene!.GetSystem<PhysicsWorld>().Attach(this);
    protected internal override void OnDetach() => owner?.world.Detach(this);
}
