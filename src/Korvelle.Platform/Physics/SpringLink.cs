using Jitter2.LinearMath;
using Jitter2.SoftBodies;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The Jitter2 spring behind one <see cref="SpringJoint"/>: connected while both bodies exist, reconnected when the
/// connected body changes or either body is rebuilt, dropped (with a log line) when the connected body is destroyed or
/// the joint breaks. While the two bodies of a stacked joint overlap, <see cref="StackSeparation"/> opens them and the
/// spring waits.
/// </summary>
internal sealed class SpringLink
{
    /// <summary>
    /// The upper body's anchor sits one body height above its centre, so the spring's axis stays defined while two boxes
    /// overlap (a new box pushed in under a column starts inside the one above it).
    /// </summary>
    const float AnchorLiftShare = 1f;
    const float DefaultSpring = 10f;
    const float DefaultDamper = 1f;

    readonly PhysicsWorld _world;
    SpringJoint _joint;
    SpringConstraint? _constraint;
    RigidBody? _connectedTo;
    int _ownGeneration, _otherGeneration;
    float _appliedSpring, _appliedDamper, _appliedRest;
    bool _badSettingsReported;
    float _anchorLift;

    public SpringLink(SpringJoint joint, PhysicsWorld world)
    {
        _world = world;
        Join(joint);
    }

    /// <summary>
    /// Takes up <paramref name="joint"/> with every field as a new link starts: the one place that says what that is,
    /// so a link handed on from a joint that left is the same as a new one. Only for a disconnected link.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_joint))]
    public void Join(SpringJoint joint)
    {
        _joint = joint;
        _constraint = null;
        _connectedTo = null;
        _ownGeneration = _otherGeneration = 0;
        _appliedSpring = _appliedDamper = _appliedRest = float.NaN;
        _badSettingsReported = false;
        _anchorLift = 0f;
        upper = lower = null;
        overlap = 0f;
        separating = false;
    }

    public bool connected => _constraint is { IsValid: true };

    /// <summary>The joint's own body and its connected body while both exist, for a stacked joint (set rest distance).</summary>
    public PhysicsObject? upper { get; private set; }
    public PhysicsObject? lower { get; private set; }
    public float restDistance => _joint.restDistance;
    /// <summary>How far the upper body sits below its rest place over the lower one.</summary>
    public float overlap { get; private set; }
    public bool separating { get; private set; }

    /// <summary>Finds this step's stacked pair and whether it overlaps; true while it separates.</summary>
    public bool UpdateOverlap()
    {
        upper = lower = null;
        var target = _joint.connectedBody;
        if (!_joint.isActiveAndEnabled || _joint.autoRestDistance || target == null || target.destroyed || !(_joint.restDistance > 0f))
        {
            separating = false;
            return false;
        }
        var own = _world.Find(_joint.gameObject);
        var other = target.owner;
        if (own is not { isDynamic: true } || other is not { isDynamic: true } || own == other)
        {
            separating = false;
            return false;
        }
        upper = own;
        lower = other;
        overlap = _joint.restDistance - (own.body!.Position.Y - other.body!.Position.Y);
        separating = separating
            ? !StackSeparation.IsApart(overlap, _joint.restDistance)
            : StackSeparation.ShouldStart(overlap, _joint.restDistance);
        return separating;
    }

    public void Sync()
    {
        var target = DropBadTarget(_joint.connectedBody);
        var own = _joint.isActiveAndEnabled ? _world.Find(_joint.gameObject) : null;
        var other = target?.owner;
        bool wanted = own?.body != null && other?.body != null && own != other && !separating;
        if (wanted && Broken(own!, other!))
        {
            _world.log.Info($"spring joint on '{_joint.gameObject.name}' broke: '{target!.gameObject.name}' was left {_joint.breakDistance} or more aside");
            _joint.connectedBody = null;
            wanted = false;
        }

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

    bool Broken(PhysicsObject own, PhysicsObject other)
    {
        if (!(_joint.breakDistance > 0f)) return false;
        var d = own.body!.Position - other.body!.Position;
        return d.X * d.X + d.Z * d.Z >= _joint.breakDistance * _joint.breakDistance;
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
        var lowerBody = ownAbove ? otherBody : ownBody;
        var upperBody = ownAbove ? ownBody : otherBody;
        _anchorLift = AnchorLiftShare * (ownAbove ? own : other).boxSize.Y;
        var c = _world.jitter.CreateConstraint<SpringConstraint>(lowerBody, upperBody);
        c.Initialize(lowerBody.Position, upperBody.Position + new JVector(0f, _anchorLift, 0f));
        if (_joint.autoRestDistance) _joint.restDistance = System.Numerics.Vector3.Distance(lowerBody.Position, upperBody.Position);
        else c.TargetDistance = _joint.restDistance + _anchorLift;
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
            c.TargetDistance = rest + _anchorLift;
            _appliedRest = rest;
        }
    }
}
