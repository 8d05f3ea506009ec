using System.Diagnostics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.SoftBodies;
using Korvelle.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvelle.Bench;

/// <summary>
/// A running frame of the real game (<see cref="RunningFrameBench"/>: tower moving, 20-cube stack, logic and physics)
/// against a bare Jitter2 world stepping the same bodies alone, frame by frame in one process. The bare world is a copy
/// of the game's: every body with its shapes, pose, velocities, motion type, mass, damping and allowed motion, every
/// spring with its anchors and parameters, the same substeps, solver iterations, solve mode, contact rule and a
/// broad-phase filter of the same kind (so triggers are tested, not solved). Between the timed parts, untimed, the copy
/// takes up bodies the game added or removed (streamed pieces) and, as the layer does before its step, velocities that
/// carry kinematic and riding bodies to where the game's went. It steps as many times as the game's world did. The copy
/// then simulates on its own, so its contacts can drift a little from the game's; <see cref="GameCounts"/> and
/// <see cref="BareCounts"/> show how far.
/// </summary>
public sealed class SimulationPair : IDisposable
{
    readonly RunningFrameBench _game = new();
    readonly World _gameWorld;
    readonly World _bare;
    readonly Dictionary<JBody, JBody> _copies = new();
    readonly HashSet<JBody> _live = new();
    readonly List<JBody> _gone = new();
    int _gameSteps;

    public SimulationPair()
    {
        _game.Setup();
        _gameWorld = _game.host.scene.GetSystem<PhysicsWorld>().jitter;
        _gameWorld.PostStep += _ => _gameSteps++;
        _bare = new World
        {
            SubstepCount = _gameWorld.SubstepCount,
            SolverIterations = _gameWorld.SolverIterations,
            SolveMode = _gameWorld.SolveMode,
            Gravity = _gameWorld.Gravity,
            BroadPhaseFilter = new CollisionFilter(new TriggerTracker()),
        };
        _bare.PreSubStep += _ => StackedContacts.Apply(_bare);
        Follow();
    }

    /// <summary>What each world holds after the last step: bodies, awake bodies, contacts, springs.</summary>
    public (int bodies, int awake, int contacts, int springs) GameCounts => Counts(_gameWorld, InPlay);
    public (int bodies, int awake, int contacts, int springs) BareCounts => Counts(_bare, _ => true);

    /// <summary>A game body serving an object; the layer keeps the bodies of objects gone, shapeless, for the next ones.</summary>
    static bool InPlay(JBody b) => b.Tag is PhysicsObject;

    /// <summary>Runs <paramref name="frames"/> pairs; returns the game's and the bare world's ticks.</summary>
    public (long game, long bare) Run(int frames)
    {
        long game = 0, bare = 0;
        for (int f = 0; f < frames; f++)
        {
            _gameSteps = 0;
            long t0 = Stopwatch.GetTimestamp();
            _game.RunningFrame();
            long t1 = Stopwatch.GetTimestamp();
            Follow();
            long t2 = Stopwatch.GetTimestamp();
            for (int s = 0; s < _gameSteps; s++) _bare.Step(PhysicsWorld.StepSeconds, multiThread: false);
            long t3 = Stopwatch.GetTimestamp();
            game += t1 - t0;
            bare += t3 - t2;
        }
        return (game, bare);
    }

    /// <summary>Brings the copy's set of bodies and springs in line with the game's and sets the carrying velocities.</summary>
    void Follow()
    {
        _live.Clear();
        foreach (var source in _gameWorld.RigidBodies)
        {
            if (source == _gameWorld.NullBody || !InPlay(source)) continue;
            _live.Add(source);
            if (!_copies.TryGetValue(source, out var copy)) _copies.Add(source, copy = Copy(source));
            if (copy.MotionType != source.MotionType) copy.MotionType = source.MotionType;
            Carry(source, copy);
        }
        _gone.Clear();
        foreach (var (source, copy) in _copies)
            if (!_live.Contains(source))
            {
                _bare.Remove(copy);
                _gone.Add(source);
            }
        foreach (var source in _gone) _copies.Remove(source);
        CopySprings();
    }

    JBody Copy(JBody source)
    {
        var b = _bare.CreateRigidBody();
        foreach (var shape in source.Shapes)
        {
            var s = (ColliderShape)shape;
            b.AddShape(new ColliderShape(s.owner.world.shapes.CloudOf(s.geometry), s.collider, s.owner, s.geometry), MassInertiaUpdateMode.Preserve);
        }
        b.Position = source.Position;
        b.Orientation = source.Orientation;
        b.Friction = source.Friction;
        b.Restitution = source.Restitution;
        b.Damping = source.Damping;
        b.AffectedByGravity = source.AffectedByGravity;
        b.AllowedMotion = source.AllowedMotion;
        b.MotionType = source.MotionType;
        if (source.MotionType == MotionType.Static) return b;
        if (source.MotionType == MotionType.Dynamic) b.SetMassInertia(source.InverseInertia, 1f / source.Mass, setAsInverse: true);
        b.Velocity = source.Velocity;
        b.AngularVelocity = source.AngularVelocity;
        return b;
    }

    /// <summary>
    /// Static bodies sit where the game's are; kinematic and riding bodies get the velocity that brings them to the game's
    /// body within one step (the layer spreads the same move over its steps), the rest move on their own.
    /// </summary>
    void Carry(JBody source, JBody copy)
    {
        switch (source.MotionType)
        {
            case MotionType.Static:
                if (copy.Position != source.Position) copy.Position = source.Position;
                break;
            case MotionType.Kinematic:
                copy.Velocity = (source.Position - copy.Position) * (1f / PhysicsWorld.StepSeconds);
                break;
            default:
                if (source.Tag is PhysicsObject o && Riding(o))
                {
                    var v = copy.Velocity;
                    v.X = (source.Position.X - copy.Position.X) / PhysicsWorld.StepSeconds;
                    v.Z = (source.Position.Z - copy.Position.Z) / PhysicsWorld.StepSeconds;
                    copy.Velocity = v;
                }
                break;
        }
    }

    static bool Riding(PhysicsObject o)
        => o.sceneObject.GetComponent<Korvelle.Platform.Physics.RigidBody>() is { followParent: true } && o.sceneObject.transform.parent != null;

    readonly HashSet<SpringConstraint> _springs = new();
    readonly Dictionary<SpringConstraint, SpringConstraint> _springCopies = new();
    readonly List<SpringConstraint> _goneSprings = new();

    void CopySprings()
    {
        _springs.Clear();
        foreach (var source in _copies.Keys)
            foreach (var c in source.Constraints)
                if (c is SpringConstraint { IsValid: true } spring) _springs.Add(spring);
        foreach (var spring in _springs)
        {
            if (_springCopies.ContainsKey(spring)) continue;
            var copy = _bare.CreateConstraint<SpringConstraint>(_copies[spring.Body1], _copies[spring.Body2]);
            copy.Initialize(spring.Anchor1, spring.Anchor2);
            copy.TargetDistance = spring.TargetDistance;
            copy.Softness = spring.Softness;
            copy.Bias = spring.Bias;
            _springCopies.Add(spring, copy);
        }
        _goneSprings.Clear();
        foreach (var (spring, copy) in _springCopies)
            if (!_springs.Contains(spring))
            {
                if (copy.IsValid) _bare.Remove(copy);
                _goneSprings.Add(spring);
            }
        foreach (var spring in _goneSprings) _springCopies.Remove(spring);
    }

    static (int, int, int, int) Counts(World w, Func<JBody, bool> counted)
    {
        int bodies = 0, awake = 0;
        var springs = new HashSet<SpringConstraint>();
        foreach (var b in w.RigidBodies)
        {
            if (b == w.NullBody || !counted(b)) continue;
            bodies++;
            if (b.IsActive && b.MotionType != MotionType.Static) awake++;
            foreach (var c in b.Constraints)
                if (c is SpringConstraint s) springs.Add(s);
        }
        return (bodies, awake, w.RawData.ActiveContacts.Length, springs.Count);
    }

    public void Dispose()
    {
        _bare.Dispose();
        _game.Cleanup();
    }
}
