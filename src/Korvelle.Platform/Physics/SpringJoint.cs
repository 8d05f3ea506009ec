using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>
/// A spring from this object's body to <see cref="connectedBody"/>. It connects before the next step once both bodies
/// exist, and reconnects when <see cref="connectedBody"/> is changed. When the connected body is destroyed the joint
/// disconnects (one log line) and <see cref="connectedBody"/> becomes null.
/// </summary>
public sealed class SpringJoint : Component
{
    /// <summary>Spring frequency in hertz.</summary>
    public float spring = 10f;
    /// <summary>Damping ratio (1 = critical).</summary>
    public float damper = 1f;
    public RigidBody? connectedBody;

    /// <summary>When on, <see cref="restDistance"/> is taken from the bodies' placement each time the joint connects.</summary>
    public bool autoRestDistance = true;

    /// <summary>
    /// The distance between the two bodies' centres that the spring holds, for bodies stacked one above the other.
    /// Set it (after turning <see cref="autoRestDistance"/> off, or after connecting) to change the spacing.
    /// </summary>
    public float restDistance;

    internal SpringLink? link;

    protected internal override void OnAttach() => scene!.GetSystem<PhysicsWorld>().Attach(this);
    protected internal override void OnDetach() => scene?.FindSystem<PhysicsWorld>()?.Detach(this);
}
