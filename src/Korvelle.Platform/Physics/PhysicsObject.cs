using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvelle.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The physics side of one scene object: its Jitter2 body, kept in step with the object's rigid body and box colliders
/// (created, switched between dynamic, kinematic and static, reshaped or removed before each step) and with its transform.
/// One left behind by an object that left the world serves the next one that joins (see <see cref="Join"/>).
/// </summary>
internal sealed class PhysicsObject
{
    /// <summary>
    /// Bottom-edge chamfer of moving boxes, as a share of the box's smallest edge: a sliding box rides over a step's edge
    /// instead of catching on it. Measured on unit boxes (0.05); lengths scale with the box.
    /// </summary>
    public const float ChamferShare = 0.05f;
    const float MinSize = 0.01f;
    /// <summary>
    /// Largest x/z correction a riding body makes in one step beyond its parent's own move in that step, as a share of its
    /// smallest sideways edge: a body held by a wall must not build up speed, while one that is free keeps up with its
    /// parent however fast it is steered.
    /// </summary>
    public const float MaxFollowShare = 0.5f;

    readonly List<BoxCollider> _colliders = new();
    readonly Action<Arbiter> _onBeginCollide;
    RigidBody? _rigidBody;

    // The transform's state when it and the body last agreed: a later difference means game code or a parent moved it.
    int _syncedVersion;
    Vector3 _syncedPosition;
    Quaternion _syncedRotation;
    Vector3 _followAnchor;
    Vector3 _lastRideTarget;
    bool _rodeLastStep;
    Quaternion _writtenRotation;

    float _appliedMass;
    float _appliedDamping;
    bool _badMassReported;
    bool _badDampingReported;
    bool _badPoseReported;

    public PhysicsObject(PhysicsWorld world, SceneObject sceneObject, int id)
    {
        this.world = world;
        _onBeginCollide = OnBeginCollide;
        Join(sceneObject, id);
    }

    /// <summary>
    /// Takes up <paramref name="sceneObject"/> with every field as a new physics object starts: the one place that
    /// says what that is, so an object handed on from one that left is the same as a new one. Only for an object that
    /// left the world (no body, no components, not separating).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(sceneObject))]
    public void Join(SceneObject sceneObject, int id)
    {
        this.sceneObject = sceneObject;
        this.id = id;
        body = null;
        generation = 0;
        boxSize = Vector3.One;
        _colliders.Clear();
        _rigidBody = null;
        _syncedVersion = 0;
        _syncedPosition = default;
        _syncedRotation = default;
        _followAnchor = default;
        _lastRideTarget = default;
        _rodeLastStep = false;
        _writtenRotation = default;
        _appliedMass = float.NaN;
        _appliedDamping = float.NaN;
        _badMassReported = false;
        _badDampingReported = false;
        _badPoseReported = false;
        separation.Clear();
    }

    public PhysicsWorld world { get; }
    public SceneObject sceneObject { get; private set; }
    /// <summary>Creation order within the world; events are dispatched in this order.</summary>
    public int id { get; private set; }
    public JBody? body { get; private set; }
    /// <summary>Bumped whenever the body is created or removed, so joints know to reconnect.</summary>
    public int generation { get; private set; }
    public bool isEmpty => _rigidBody == null && _colliders.Count == 0;
    public bool isSleeping => body is { MotionType: MotionType.Dynamic, IsActive: false };
    public bool isDynamic => body is { MotionType: MotionType.Dynamic };
    /// <summary>Size of the first solid box collider (scaled), the length the body's tuning scales with.</summary>
    public Vector3 boxSize { get; private set; }

    /// <summary>Working state of <see cref="StackSeparation"/> for this step.</summary>
    internal readonly StackSeparation.BodyState separation = new();

    /// <summary>
    /// True while the object may still receive events: alive and not about to be destroyed (a gem taken by one box is
    /// not taken again by the next box in the same step), with a body and a live collider.
    /// </summary>
    public bool canReport
    {
        get
        {
            if (body == null || sceneObject.destroyed || sceneObject.pendingDestroy) return false;
            foreach (var c in _colliders)
                if (c.shape != null && c.isActiveAndEnabled) return true;
            return false;
        }
    }

    public void Attach(RigidBody rigidBody) => _rigidBody = rigidBody;

    public void Detach(RigidBody rigidBody)
    {
        if (_rigidBody == rigidBody) _rigidBody = null;
    }

    public void Attach(BoxCollider collider) => _colliders.Add(collider);

    public void Detach(BoxCollider collider)
    {
        _colliders.Remove(collider);
        RemoveShape(collider);
    }

    public void RemoveBody()
    {
        if (body == null) return;
        body.BeginCollide -= _onBeginCollide;
        world.Retire(body);
        body = null;
        generation++;
        foreach (var c in _colliders) c.shape = null;
    }

    public Vector3 GetVelocity(Vector3 fallback)
        => body != null && body.MotionType != MotionType.Static ? body.Velocity : fallback;

    public bool TrySetVelocity(Vector3 velocity)
    {
        if (body == null || body.MotionType == MotionType.Static) return false;
        body.Velocity = velocity;
        return true;
    }

    /// <summary>Brings the body in line with the components and the transform before a step.</summary>
    /// <param name="stepsLeft">steps still to run this frame, this one included: motion toward a target is spread over them</param>
    public void Sync(int stepsLeft)
    {
        bool rigid = _rigidBody is { isActiveAndEnabled: true };
        if (!rigid && !HasLiveCollider())
        {
            RemoveBody();
            return;
        }
        if (body == null && !TryCreateBody()) return;

        var motion = !rigid ? MotionType.Static : _rigidBody!.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body!.MotionType != motion) body.MotionType = motion;
        if (motion == MotionType.Dynamic && _rigidBody!.pendingVelocity != Vector3.Zero)
        {
            body.Velocity = _rigidBody.pendingVelocity;
            _rigidBody.pendingVelocity = Vector3.Zero;
        }

        bool reshaped = SyncShapes(motion);
        if (rigid) ApplySettings(_rigidBody!, reshaped);

        switch (motion)
        {
            case MotionType.Static: FollowTransform(); break;
            case MotionType.Kinematic: DriveTowardTransform(stepsLeft); break;
            default: SyncDynamic(stepsLeft); break;
        }
    }

    /// <summary>After a step: an awake dynamic body writes its pose to its transform (local space under its parent).</summary>
    public void WriteBack()
    {
        if (body is not { MotionType: MotionType.Dynamic, IsActive: true }) return;
        var t = sceneObject.transform;
        Vector3 position = body.Position;
        var rotation = PoseMath.ToNumerics(body.Orientation);
        if (!PoseMath.IsFinite(position) || !PoseMath.IsFinite(rotation)) return;
        if (rotation != _writtenRotation)
        {
            t.rotation = rotation;
            _writtenRotation = rotation;
        }
        t.position = position;
        MarkSynced();
    }

    bool HasLiveCollider()
    {
        foreach (var c in _colliders)
            if (c.isActiveAndEnabled) return true;
        return false;
    }

    bool TryCreateBody()
    {
        var t = sceneObject.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (!PoseMath.IsFinite(position) || !PoseMath.IsFinite(rotation))
        {
            ReportBadPose();
            return false;
        }
        _badPoseReported = false;
        var b = world.TakeBody();
        b.Tag = this;
        b.Friction = 0f;
        b.Position = position;
        b.Orientation = PoseMath.ToJitter(rotation);
        b.BeginCollide += _onBeginCollide;
        body = b;
        generation++;
        _appliedMass = float.NaN;
        _appliedDamping = float.NaN;
        _writtenRotation = rotation;
        _followAnchor = t.localPosition;
        MarkSynced();
        return true;
    }

    bool SyncShapes(MotionType motion)
    {
        bool changed = false;
        bool sized = false;
        Vector3 scale = Vector3.Abs(sceneObject.transform.lossyScale);
        foreach (var c in _colliders)
        {
            bool live = c.isActiveAndEnabled;
            if (!live)
            {
                changed |= RemoveShape(c);
                continue;
            }
            var geometry = GeometryOf(c, motion, scale);
            if (!sized && !geometry.isTrigger)
            {
                boxSize = geometry.size;
                sized = true;
            }
            if (c.shape != null && c.shape.geometry == geometry) continue;
            changed |= RemoveShape(c);
            c.shape = world.shapes.Take(c, this, geometry);
            body!.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            changed = true;
        }
        return changed;
    }

    bool RemoveShape(BoxCollider c)
    {
        if (c.shape == null) return false;
        if (body != null && c.shape.RigidBody == body)
        {
            body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            world.shapes.Give(c.shape);
        }
        c.shape = null;
        return true;
    }

    BoxGeometry GeometryOf(BoxCollider c, MotionType motion, Vector3 scale)
    {
        var size = c.size * scale;
        if (!(size.X >= MinSize && size.Y >= MinSize && size.Z >= MinSize) || !PoseMath.IsFinite(size))
        {
            if (c.reportedBadSize != c.size)
            {
                world.log.Warn($"box collider on '{sceneObject.name}' has size {c.size}; using at least {MinSize} on each axis");
                c.reportedBadSize = c.size;
            }
            size = new Vector3(Clean(size.X), Clean(size.Y), Clean(size.Z));
        }
        var center = PoseMath.IsFinite(c.center) ? c.center * scale : Vector3.Zero;
        bool chamfered = motion != MotionType.Static && !c.isTrigger;
        float chamfer = ChamferShare * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        return new BoxGeometry(size, center, c.isTrigger, chamfered ? chamfer : 0f);
    }

    static float Clean(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), MinSize) : MinSize;

    void ApplySettings(RigidBody rb, bool reshaped)
    {
        var b = body!;
        if (b.MotionType == MotionType.Dynamic)
        {
            float mass = rb.mass;
            if (!(mass > 0f) || !float.IsFinite(mass))
            {
                if (!_badMassReported) world.log.Warn($"rigid body on '{sceneObject.name}' has mass {rb.mass}; using 1");
                _badMassReported = true;
                mass = 1f;
            }
            else _badMassReported = false;
            if (reshaped || mass != _appliedMass)
            {
                b.SetMassInertia(mass);
                _appliedMass = mass;
            }
        }
        if (b.AffectedByGravity != rb.useGravity) b.AffectedByGravity = rb.useGravity;

        float damping = rb.linearDamping;
        if (!(damping >= 0f) || !float.IsFinite(damping))
        {
            if (!_badDampingReported) world.log.Warn($"rigid body on '{sceneObject.name}' has linear damping {rb.linearDamping}; using 0");
            _badDampingReported = true;
            damping = 0f;
        }
        else _badDampingReported = false;
        if (damping != _appliedDamping)
        {
            b.Damping = (MathF.Min(1f, damping * FixedSteps.StepSeconds), b.Damping.angular);
            _appliedDamping = damping;
        }

        var axes = AllowedAxes(rb);
        if (b.AllowedMotion != axes) b.AllowedMotion = axes;
    }

    static MotionAxes AllowedAxes(RigidBody rb)
    {
        var axes = rb.freezeRotation ? MotionAxes.None : MotionAxes.Angular;
        if (!rb.freezePositionX) axes |= MotionAxes.LinearX;
        if (!rb.freezePositionY) axes |= MotionAxes.LinearY;
        if (!rb.freezePositionZ) axes |= MotionAxes.LinearZ;
        return axes;
    }

    /// <summary>A static body sits wherever its transform is, however the transform or a parent was moved.</summary>
    void FollowTransform()
    {
        var t = sceneObject.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (position == _syncedPosition && rotation == _syncedRotation) return;
        if (!AcceptPose(position, rotation)) return;
        Teleport(position, rotation);
        MarkSynced();
    }

    /// <summary>A kinematic body moves to its transform by velocity, so whatever rests on it is carried along.</summary>
    void DriveTowardTransform(int stepsLeft)
    {
        var t = sceneObject.transform;
        var target = t.position;
        var rotation = t.rotation;
        if (!PoseMath.IsFinite(target) || !PoseMath.IsFinite(rotation))
        {
            ReportBadPose();
            body!.Velocity = JVector.Zero;
            return;
        }
        _badPoseReported = false;
        Vector3 current = body!.Position;
        body.Velocity = (target - current) / (stepsLeft * FixedSteps.StepSeconds);
        if (rotation != _syncedRotation)
        {
            body.Orientation = PoseMath.ToJitter(rotation);
            _syncedRotation = rotation;
        }
    }

    void SyncDynamic(int stepsLeft)
    {
        var t = sceneObject.transform;
        bool riding = _rigidBody!.followParent && t.parent != null;
        if (t.version != _syncedVersion)
        {
            var position = t.position;
            var rotation = t.rotation;
            if (!AcceptPose(position, rotation)) return;
            Teleport(position, rotation);
            _followAnchor = t.localPosition;
            MarkSynced();
        }
        else if (t.parent != null && !riding)
        {
            var position = t.position;
            var rotation = t.rotation;
            if (position != _syncedPosition || rotation != _syncedRotation)
            {
                if (!AcceptPose(position, rotation)) return;
                Teleport(position, rotation);
                MarkSynced();
            }
        }
        if (riding) Ride(t, stepsLeft);
        _rodeLastStep = riding;
    }

    /// <summary>
    /// Rides with the parent in x and z by velocity: each step aims to reach the parent-driven target by the end of the
    /// frame. Teleporting instead would discard contacts and make a tall column sink and jitter.
    /// </summary>
    void Ride(Transform t, int stepsLeft)
    {
        var local = new Vector3(_followAnchor.X, t.localPosition.Y, _followAnchor.Z);
        var target = Vector3.Transform(local, t.parent!.localToWorldMatrix);
        if (!PoseMath.IsFinite(target))
        {
            ReportBadPose();
            return;
        }
        var b = body!;
        Vector3 position = b.Position;
        Vector3 velocity = b.Velocity;
        float perSecond = 1f / (stepsLeft * FixedSteps.StepSeconds);
        float maxStep = MaxFollowShare * MathF.Min(boxSize.X, boxSize.Z);
        var moved = _rodeLastStep ? Vector3.Abs(target - _lastRideTarget) : Vector3.Zero;
        _lastRideTarget = target;
        velocity.X = Math.Clamp(target.X - position.X, -maxStep - moved.X, maxStep + moved.X) * perSecond;
        velocity.Z = Math.Clamp(target.Z - position.Z, -maxStep - moved.Z, maxStep + moved.Z) * perSecond;
        b.Velocity = velocity;
    }

    /// <summary>A non-finite move is reported and undone: the transform goes back to where the body is.</summary>
    bool AcceptPose(Vector3 position, Quaternion rotation)
    {
        if (PoseMath.IsFinite(position) && PoseMath.IsFinite(rotation))
        {
            _badPoseReported = false;
            return true;
        }
        ReportBadPose();
        var t = sceneObject.transform;
        t.rotation = PoseMath.ToNumerics(body!.Orientation);
        t.position = body.Position;
        MarkSynced();
        return false;
    }

    void ReportBadPose()
    {
        if (_badPoseReported) return;
        _badPoseReported = true;
        world.log.Warn($"'{sceneObject.name}' was moved to a non-finite position; the physics body ignores the move");
    }

    /// <summary>Moves the body only for a real change: every teleport discards its contacts.</summary>
    void Teleport(Vector3 position, Quaternion rotation)
    {
        var b = body!;
        var current = PoseMath.ToNumerics(b.Orientation);
        if (!PoseMath.Differ(position, b.Position, rotation, current)) return;
        b.Position = position;
        b.Orientation = PoseMath.ToJitter(rotation);
        _writtenRotation = rotation;
    }

    void MarkSynced()
    {
        var t = sceneObject.transform;
        _syncedVersion = t.version;
        _syncedPosition = t.position;
        _syncedRotation = t.rotation;
    }

    void OnBeginCollide(Arbiter arbiter) => world.QueueContact(arbiter.Body1, arbiter.Body2);
}
