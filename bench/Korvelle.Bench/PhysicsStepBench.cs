/*
 * Times the same tower of boxes in two physics worlds, one behind the platform's layer and one
 * driven through Jitter2 directly. Setup builds each world and runs its benchmark method 120
 * times, so that measuring starts from a settled state. Both methods advance their own frame
 * counter and ask TowerZ where the tower is, so equal frame numbers mean equal targets. The ratio
 * is only meaningful while BuildScene and BuildDirect describe the same bodies, so a change to one
 * belongs in the other too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using KRigidBody = Korvelle.Platform.Physics.RigidBody;

namespace Korvelle.Bench;

/// <summary>
/// One physics frame of 25 jointed boxes riding under a moving tower, 30 static boxes and a floor: through our layer,
/// and the same bodies stepped by Jitter2 directly (the baseline). Targets: at most 0.4 ms and 0 bytes per step through
/// the layer, at most 1.3 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const int Riders = 25;
    const int Statics = 30;
    // The tower swings back and forth along z, at most 3.2 units per second: the column stays awake and on the floor.
    const float Swing = 5f, Omega = 3.2f / Swing;

    TemporaryHeadlessHost _bench = null!;
    PhysicsWorld _layer = null!;
    Transform _tower = null!;
    int _layerFrame;

    World _direct = null!;
    readonly Jitter2.Dynamics.RigidBody[] _directRiders = new Jitter2.Dynamics.RigidBody[Riders];
    int _directFrame;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new TemporaryHeadlessHost(BuildScene, keepLogLines: false);
        _layer = _bench.host.scene.GetSystem<PhysicsWorld>();
        for (int i = 0; i < 120; i++) ThroughLayer();
        BuildDirect();
        for (int i = 0; i < 120; i++) JitterDirect();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
        _direct.Dispose();
    }

    /// <summary>
    /// Moves the tower and then calls the physics system itself, without running a host frame, so
    /// the rest of the frame is not timed.
    /// </summary>
    [Benchmark]
    public void ThroughLayer()
    {
        _tower.position = new Vector3(0, 0, TowerZ(++_layerFrame));
        _layer.BeforeBehaviours(PhysicsWorld.StepSeconds);
    }

    /// <summary>
    /// Does by hand what following a parent needs: it steers each rider towards the tower, then
    /// steps the world on the calling thread.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void JitterDirect()
    {
        float z = TowerZ(++_directFrame);
        foreach (var b in _directRiders)
        {
            var v = b.Velocity;
            // The velocity that closes the gap in exactly one step, with the gap first limited to
            // MaxFollowShare either way. The target is 0 in x and the tower's place in z; y is
            // left to gravity, contacts and springs.
            v.X = Math.Clamp(-b.Position.X, -PhysicsObject.MaxFollowShare, PhysicsObject.MaxFollowShare) / PhysicsWorld.StepSeconds;
            v.Z = Math.Clamp(z - b.Position.Z, -PhysicsObject.MaxFollowShare, PhysicsObject.MaxFollowShare) / PhysicsWorld.StepSeconds;
            b.Velocity = v;
        }
        _direct.Step(PhysicsWorld.StepSeconds, multiThread: false);
    }

    /// <summary>
    /// Depends on the frame number alone. Omega comes to 0.64 radians per second, so one full swing
    /// takes about 9.8 seconds.
    /// </summary>
    static float TowerZ(int frame) => Swing * MathF.Sin(Omega * frame * PhysicsWorld.StepSeconds);

    /// <summary>
    /// Even indices stand on the left and odd ones on the right, and each pair shares a z two units
    /// past the last. Box 7 is at x 3, z -8; box 29 ends the rows at z 14.
    /// </summary>
    static Vector3 StaticPlace(int i) => new(i % 2 == 0 ? -3f : 3f, 0.5f, -14f + 2f * (i / 2));

    void BuildScene(GameScene scene)
    {
        scene.Add(StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 40)));
        for (int i = 0; i < Statics; i++) scene.Add(StaticBox($"wall{i}", StaticPlace(i), Vector3.One));
        var tower = scene.Add(new SceneObject("tower"));
        _tower = tower.transform;
        KRigidBody? below = null;
        for (int i = 0; i < Riders; i++)
        {
            var box = new SceneObject($"rider{i}");
            box.transform.localPosition = new Vector3(0, 0.5f + i, 0);
            var rb = box.AddComponent<KRigidBody>();
            rb.followParent = true;
            box.AddComponent<BoxCollider>();
            // Each box is tied to the one beneath it, so 25 riders have 24 springs and the lowest
            // has none.
            if (below != null) box.AddComponent<SpringJoint>().connectedBody = below;
            // Parented last, when its components are all in place; keepWorld false keeps the local
            // height set above.
            box.transform.SetParent(tower.transform, keepWorld: false);
            below = rb;
        }
    }

    static SceneObject StaticBox(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    void BuildDirect()
    {
        _direct = new World { SubstepCount = 4, SolverIterations = (6, 4), SolveMode = SolveMode.Deterministic };
        // The same contact rule as the layer, so the ratio measures the layer's own cost.
        _direct.PreSubStep += _ => StackedContacts.Apply(_direct);
        // The floor's top is at y 0, and rider i starts centred at 0.5 + i, so the column begins
        // stacked without gaps.
        AddStatic(new Vector3(0, -0.5f, 0), new Vector3(12, 1, 40));
        for (int i = 0; i < Statics; i++) AddStatic(StaticPlace(i), Vector3.One);
        for (int i = 0; i < Riders; i++)
        {
            var b = _direct.CreateRigidBody();
            // Preserve leaves the mass alone when the shape is attached; SetMassInertia below then
            // sets it to 1.
            b.AddShape(Shape(Vector3.One, PhysicsObject.ChamferShare), MassInertiaUpdateMode.Preserve);
            b.Position = new Vector3(0, 0.5f + i, 0);
            b.Friction = 0f;
            b.Damping = (0f, b.Damping.angular);
            // The boxes can move but not turn, which keeps the column upright.
            b.AllowedMotion = MotionAxes.Linear;
            b.SetMassInertia(1f);
            _directRiders[i] = b;
            if (i == 0) continue;
            var below = _directRiders[i - 1];
            var spring = _direct.CreateConstraint<SpringConstraint>(below, b);
            // The anchors are world positions, so both bodies must be placed first. For rider 1
            // they are at heights 0.5 and 2.5.
            spring.Initialize(below.Position, b.Position + new JVector(0, 1, 0));
            spring.SetSpringParameters(10f, 1f, PhysicsWorld.StepSeconds);
        }
    }

    void AddStatic(Vector3 position, Vector3 size)
    {
        var b = _direct.CreateRigidBody();
        b.AddShape(Shape(size, 0f), MassInertiaUpdateMode.Preserve);
        b.Position = position;
        b.Friction = 0f;
        b.MotionType = MotionType.Static;
    }

    static PointCloudShape Shape(Vector3 size, float chamfer)
    {
        // A stack buffer with room for the largest shape; BoxPoints returns how many points it
        // wrote, and only those go into the hull. Riders pass a chamfer, static boxes pass 0.
        Span<JVector> points = stackalloc JVector[ColliderShape.MaxPoints];
        int n = ColliderShape.BoxPoints(new BoxGeometry(size, Vector3.Zero, false, chamfer), points);
        return new PointCloudShape(points[..n]);
    }
}
