using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>A physics body on its scene object. Settings are read when the body is created in the physics world.</summary>
public sealed class RigidBody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public float linearDamping;
    /// <summary>Rotation locked: a cube in a stack stays upright.</summary>
    public bool freezeRotation = true;
    public bool freezePositionX;
    public bool freezePositionY;
    public bool freezePositionZ;

    public Vector3 velocity { get; set; }
}
