using Jitter2.LinearMath;
using Jitter2.SoftBodies;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The Jitter2 spring behind one <see cref="SpringJoint"/>: connected while both bodies exist, reconnected when the
/// connected body changes or either body is rebuilt, dropped (with a log line) when the connected body is destroyed.
/// </summary>
internal sealed class SpringLink
{
    /// <summary>
    /// The upper body's anchor sits this far above its centre, so the spring's axis stays defined while two boxes overlap
    /// (a new box pushed in under a column starts inside the one above it).
    /// </summary>
    const float AnchorLift = 1f;
    const float DefaultSpring = 10f;
    const float DefaultDamper = 1f;

    readonly SpringJoint _joint;
    readonly PhysicsWorld _world;
    SpringConstraint? _constraint;
    RigidBody? _connectedTo;
    int _ownGeneration, _otherGeneration;
    float _appliedSpring = float.NaN, _appliedDamper = float.NaN, _appliedRest = float.NaN;
    bool _badSettingsReported;

    public SpringLink(SpringJoint joint, PhysicsWorld world)
    {
        _joint = joint;
        _world = world;
    }

    public bool connected => _constraint is { IsValid: true };

    public void Sync()
    {
        var target = DropBadTarget(_joint.connectedBody);
        var own = _joint.isActiveAndEnabled ? _world.Find(_joint.gameObject) : null;
        var other = target?.owner;
        bool wanted = own?.body != null && other?.body != null && own != other;

        if (_constraint != null && (!wanted || _connectedTo != target || _ownGeneration != own!.generation
                                    || _otherGeneration != other!.generation))
            Disconnect();
        if (!wanted) return;
        if (_constraint == null) Connect(own!, other!, target!);
        ApplySettings();
    }

    public void Disconnect()
    {
        if (_constraint is { IsValid: true }) _world.jitter.Remove(_constraint);
        _constraint = null;
        _connectedTo = null;
    }

    RigidBody? DropBadTarget(RigidBody? target)
    {
        if (target == null) return null;
        string? reason = target.destroyed ? "was destroyed"
            : target.gameObject == _joint.gameObject ? "is this joint's own body"
            : null;
        if (reason == null) return target;
        _world.log.Info($"spring joint on '{_joint.gameObject.name}': connected body '{target.gameObject?.name}' {reason}; disconnected");
        _joint.connectedBody = null;
        return null;
    }

    void Connect(PhysicsObject own, PhysicsObject other, RigidBody target)
    {
        var ownBody = own.body!;
        var otherBody = other.body!;
        bool ownAbove = ownBody.Position.Y >= otherBody.Position.Y;
        var lower = ownAbove ? otherBody : ownBody;
        var upper = ownAbove ? ownBody : otherBody;
        var c = _world.jitter.CreateConstraint<SpringConstraint>(lower, upper);
        c.Initialize(lower.Position, upper.Position + new JVector(0f, AnchorLift, 0f));
        if (_joint.autoRestDistance) _joint.restDistance = System.Numerics.Vector3.Distance(lower.Position, upper.Position);
        else c.TargetDistance = _joint.restDistance + AnchorLift;
        _appliedRest = _joint.restDistance;
        _appliedSpring = _appliedDamper = float.NaN;
        _constraint = c;
        _connectedTo = target;
        _ownGeneration = own.generation;
        _otherGeneration = other.generation;
    }

    void ApplySettings()
    {
        float spring = _joint.spring, damper = _joint.damper, rest = _joint.restDistance;
        bool bad = !(spring > 0f && float.IsFinite(spring)) || !(damper >= 0f && float.IsFinite(damper))
                   || !(rest >= 0f && float.IsFinite(rest));
        if (bad && !_badSettingsReported)
            _world.log.Warn($"spring joint on '{_joint.gameObject.name}' has spring {spring}, damper {damper}, rest distance {rest}; using safe values");
        _badSettingsReported = bad;
        if (!(spring > 0f && float.IsFinite(spring))) spring = DefaultSpring;
        if (!(damper >= 0f && float.IsFinite(damper))) damper = DefaultDamper;
        if (!(rest >= 0f && float.IsFinite(rest))) rest = 0f;

        var c = _constraint!;
        if (spring != _appliedSpring || damper != _appliedDamper)
        {
            // The full step, not the substep: with the substep the spring came out at half its frequency.
            c.SetSpringParameters(spring, damper, FixedSteps.StepSeconds);
            _appliedSpring = spring;
            _appliedDamper = damper;
        }
        if (rest != _appliedRest)
        {
            c.TargetDistance = rest + AnchorLift;
            _appliedRest = rest;
        }
    }
}
