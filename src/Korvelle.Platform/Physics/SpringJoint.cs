using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>
/// A spring from this object's body to <see cref="connectedBody"/>. It connects before the next step once both bodies
/// exist, and reconnects when <see cref="connectedBody"/> is changed. When the connected body is destroyed, or the joint
/// breaks, the joint disconnects (one log line) and <see cref="connectedBody"/> becomes null.
/// With a set rest distance (<see cref="autoRestDistance"/> off) the joint stacks its own body on the connected one: when
/// the own body sits lower than its rest place (a body pushed in underneath), the pair is opened by velocity first and
/// the spring connects once they are apart.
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

    /// <summary>
    /// Sideways distance between the two bodies at which the joint breaks for good (0: never), so a body left behind
    /// by an obstacle stops dragging the one it held.
    /// </summary>
    public float breakDistance;

    internal SpringLink? link;

    protected internal override void OnAttach() => scene!.GetSystem<PhysicsWorld>().Attach(this);
    protected internal override void OnDetach() => scene?.FindSystem<PhysicsWorld>()?.Detach(this);
}
