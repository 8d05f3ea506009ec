using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Physics;

/// <summary>A spring from this object's body to <see cref="connectedBody"/>; the rest distance is taken when it connects.</summary>
public sealed class SpringJoint : Component
{
    /// <summary>Spring frequency in hertz.</summary>
    public float spring = 10f;
    /// <summary>Damping ratio (1 = critical).</summary>
    public float damper = 1f;
    public RigidBody? connectedBody;
}
