using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Korvelle.Platform.Physics;

/// <summary>
/// The scene's physics world (get it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>; the first physics component
/// creates it). Each frame it runs fixed steps of <see cref="StepSeconds"/> of game time, at most four, with four
/// substeps and the deterministic solver on one thread. Before each step bodies take up their components' settings and
/// their transforms' moves; after it dynamic bodies write their pose back, and the step's trigger entries and contacts
/// reach the behaviours of both objects in the order the objects joined the world.
/// Bodies are frictionless: a carried column moves by its follow velocity alone. A dynamic body resting on another
/// takes the whole contact impulse (see <see cref="StackedContacts"/>), so a column that lands stops at once, and stacked
/// bodies that overlap are opened by velocity (see <see cref="StackSeparation"/>).
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float StepSeconds = FixedSteps.StepSeconds;

    readonly FixedSteps _steps = new();
    readonly Dictionary<SceneObject, PhysicsObject> _byObject = new();
    readonly List<PhysicsObject> _objects = new();
    readonly List<SpringJoint> _joints = new();
    readonly TriggerTracker _triggers = new();
    readonly ObjectPairList _contacts = new();
    readonly CollisionFilter _filter;
    readonly List<Arbiter> _arbiterScratch = new();
    readonly List<Jitter2.Dynamics.Constraints.Constraint> _constraintScratch = new();
    readonly Stack<JBody> _spareBodies = new();
    readonly Stack<PhysicsObject> _spareObjects = new();
    readonly Stack<SpringLink> _spareLinks = new();
    readonly StackSeparation _separation = new();
    int _nextObjectId;
    int _nextColliderId;

    public PhysicsWorld()
    {
        _filter = new CollisionFilter(_triggers);
        jitter = NewEngineWorld();
    }

    /// <summary>An engine world with the game's settings, filter and substep hooks.</summary>
    World NewEngineWorld()
    {
        var world = NewBareEngineWorld();
        world.BroadPhaseFilter = _filter;
        world.PreSubStep += _ => StackedContacts.Apply(world);
        world.PostSubStep += _ => ColumnLanding.Apply(_joints);
        return world;
    }

    static World NewBareEngineWorld() => new()
    {
        SubstepCount = 4,
        SolverIterations = (6, 4),
        SolveMode = SolveMode.Deterministic,
    };

    /// <summary>
    /// Steps a throwaway engine world with the game's settings, a box landing on a floor, so the engine's step code is
    /// compiled before the first frame's step needs it. Only where no other world is in use at the same time.
    /// </summary>
    public static void WarmUp()
    {
        using var world = NewBareEngineWorld();
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 0.95f, 0f);
        for (int i = 0; i < 2; i++) world.Step(StepSeconds, multiThread: false);
    }

    /// <summary>Game time handed to the world and not yet stepped (less than a step): part of where a run starts from.</summary>
    public double pendingSeconds
    {
        get => _steps.pending;
        set => _steps.pending = value;
    }

    internal World jitter { get; private set; }
    internal BoxShapes shapes { get; } = new();
    internal Log log => scene.host.log;

    /// <summary>
    /// Makes two colliders pass through each other (or collide again with <paramref name="ignore"/> false); an existing
    /// contact between them ends at once. Meant for a box pushed in under a column while it still overlaps the boxes above.
    /// </summary>
    public void IgnoreCollision(BoxCollider a, BoxCollider b, bool ignore = true)
    {
        if (a == b) return;
        EnsureId(a);
        EnsureId(b);
        _filter.Ignore(a, b, ignore);
        if (ignore && a.shape?.RigidBody is { } bodyA && b.shape?.RigidBody is { } bodyB) EndContacts(bodyA, bodyB);
    }

    /// <summary>
    /// Starts the engine over with the objects as they stand: every body leaves, and a new engine world remakes them on
    /// the next step, in the order the objects joined, with shapes that take new engine ids. The bodies and shapes kept
    /// for reuse come back in an order (and with engine ids) made by every object that came and went before, and the
    /// engine orders contacts by them, so the same play on an old world drifts from a new one's within seconds; on a
    /// renewed world it does not. Costs about a millisecond and a few hundred KiB, once per run.
    /// </summary>
    public void Renew()
    {
        foreach (var o in _objects) o.RemoveBody();
        int bodies = jitter.RigidBodies.Count;
        _spareBodies.Clear();
        shapes.KeepForNewWorld();
        _triggers.Clear();
        _contacts.Clear();
        jitter.Dispose();
        jitter = NewEngineWorld();
        MakeSpareBodies(bodies - jitter.RigidBodies.Count);
    }

    /// <summary>
    /// Makes a renewed world's bodies up front, as many as the world before held beside its own, so the run's steps
    /// hand them out instead of allocating them frame by frame. They come out in the order they were made, as new
    /// ones would, and a body made and left unused stays static and shapeless like any spare.
    /// </summary>
    void MakeSpareBodies(int count)
    {
        var made = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = jitter.CreateRigidBody();
            made[i].MotionType = MotionType.Static;
        }
        for (int i = count - 1; i >= 0; i--) _spareBodies.Push(made[i]);
    }

    public override void BeforeBehaviours(float deltaTime)
    {
        int steps = _steps.Advance(deltaTime);
        for (int i = 0; i < steps; i++) Step(steps - i);
    }

    public override void Dispose()
    {
        foreach (var o in _objects) o.RemoveBody();
        jitter.Dispose();
    }

    void Step(int stepsLeft)
    {
        for (int i = 0; i < _objects.Count; i++) _objects[i].Sync(stepsLeft);
        _separation.Apply(_joints);
        for (int i = 0; i < _joints.Count; i++) _joints[i].link!.Sync();

        _contacts.Clear();
        _triggers.BeginStep();
        jitter.Step(StepSeconds, multiThread: false);
        _triggers.EndStep();

        for (int i = 0; i < _objects.Count; i++) _objects[i].WriteBack();
        Dispatch(_triggers.entered, trigger: true);
        _contacts.SortDistinct();
        Dispatch(_contacts, trigger: false);
    }

    void Dispatch(ObjectPairList pairs, bool trigger)
    {
        for (int i = 0; i < pairs.count; i++)
        {
            var pair = pairs[i];
            if (!pair.first.canReport || !pair.second.canReport) continue;
            Send(pair.first.sceneObject, pair.second.sceneObject, trigger);
            Send(pair.second.sceneObject, pair.first.sceneObject, trigger);
        }
    }

    /// <summary>Gives the event to every active, enabled behaviour of <paramref name="target"/>.</summary>
    void Send(SceneObject target, SceneObject other, bool trigger)
    {
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try
            {
                if (trigger) b.OnTriggerEnter(other);
                else b.OnCollisionEnter(other);
            }
            catch (Exception e)
            {
                scene.ReportFailure(b, trigger ? nameof(Behaviour.OnTriggerEnter) : nameof(Behaviour.OnCollisionEnter), e);
            }
        }
    }

    internal void QueueContact(JBody a, JBody b)
    {
        if (a.Tag is PhysicsObject first && b.Tag is PhysicsObject second) _contacts.Add(first, second);
    }

    void EndContacts(JBody a, JBody b)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in a.Contacts)
            if (arbiter.Body1 == b || arbiter.Body2 == b) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) jitter.Remove(arbiter);
        _arbiterScratch.Clear();
    }

    /// <summary>
    /// A body for a new physics object: one given up by an object that left, else a new one. Pieces and cubes come and
    /// go all through a level, and a new engine body is garbage-making work each time.
    /// </summary>
    internal JBody TakeBody() => _spareBodies.Count > 0 ? _spareBodies.Pop() : jitter.CreateRigidBody();

    /// <summary>
    /// Takes a body out of play as removing it would: its springs and contacts end (the partner hears nothing), its
    /// shapes go, and it rests static, touching nothing, until <see cref="TakeBody"/> hands it out again.
    /// </summary>
    internal void Retire(JBody body)
    {
        _constraintScratch.Clear();
        foreach (var constraint in body.Constraints) _constraintScratch.Add(constraint);
        foreach (var constraint in _constraintScratch) jitter.Remove(constraint);
        _constraintScratch.Clear();
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Contacts) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) jitter.Remove(arbiter);
        _arbiterScratch.Clear();
        // Usually its colliders have taken their shapes off already; clearing none still makes garbage.
        if (body.Shapes.Count > 0)
        {
            foreach (var shape in body.Shapes)
                if (shape is ColliderShape kept) shapes.Give(kept);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Tag = null;
        _spareBodies.Push(body);
    }

    internal PhysicsObject? Find(SceneObject obj) => _byObject.GetValueOrDefault(obj);

    PhysicsObject Get(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var existing)) return existing;
        // The id is new either way: events and contacts are ordered by it, as by creation.
        PhysicsObject created;
        if (_spareObjects.TryPop(out var spare))
        {
            spare.Join(obj, ++_nextObjectId);
            created = spare;
        }
        else created = new PhysicsObject(this, obj, ++_nextObjectId);
        _byObject.Add(obj, created);
        _objects.Add(created);
        return created;
    }

    void Release(PhysicsObject o)
    {
        if (!o.isEmpty) return;
        o.RemoveBody();
        _byObject.Remove(o.sceneObject);
        _objects.Remove(o);
        // Nothing reads it as the object that left: its components let go of it, a shape given back still names it
        // but is read only while on a body, and each step's pairs are made anew from live bodies. Objects leave only
        // in the frame's destructions, never between a step and the dispatch of its events.
        _separation.Forget(o);
        _spareObjects.Push(o);
    }

    // Read by tests: the physics objects waiting to serve the next scene object that joins.
    internal IReadOnlyCollection<PhysicsObject> spareObjects => _spareObjects;
    internal IReadOnlyCollection<SpringLink> spareLinks => _spareLinks;

    void EnsureId(BoxCollider c)
    {
        if (c.id == 0) c.id = ++_nextColliderId;
    }

    internal void Attach(RigidBody rb)
    {
        rb.owner = Get(rb.gameObject);
        rb.owner.Attach(rb);
    }

    internal void Detach(RigidBody rb)
    {
        if (rb.owner == null) return;
        rb.owner.Detach(rb);
        Release(rb.owner);
        rb.owner = null;
    }

    internal void Attach(BoxCollider c)
    {
        EnsureId(c);
        c.owner = Get(c.gameObject);
        c.owner.Attach(c);
    }

    internal void Detach(BoxCollider c)
    {
        if (c.owner == null) return;
        c.owner.Detach(c);
        _filter.Forget(c);
        Release(c.owner);
        c.owner = null;
    }

    internal void Attach(SpringJoint j)
    {
        if (_spareLinks.TryPop(out var spare))
        {
            spare.Join(j);
            j.link = spare;
        }
        else j.link = new SpringLink(j, this);
        _joints.Add(j);
    }

    internal void Detach(SpringJoint j)
    {
        if (j.link == null) return;
        j.link.Disconnect();
        _joints.Remove(j);
        // Read again only through a joint in the world, and by the separation of the step it serves in.
        _spareLinks.Push(j.link);
        j.link = null;
    }

    // Read by tests: what the engine itself holds.
    internal int engineBodyCount => jitter.RigidBodies.Count - _spareBodies.Count;
    internal int spareBodyCount => _spareBodies.Count;
    internal int connectedSpringCount
    {
        get
        {
            int n = 0;
            foreach (var j in _joints)
                if (j.link!.connected) n++;
            return n;
        }
    }
}
