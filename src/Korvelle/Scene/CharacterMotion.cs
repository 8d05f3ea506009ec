/*
 * Animates the character by formula instead of by stored clips. Triggers only record state: Begin
 * switches the pose and restarts its clock, while the bend has its own countdown and is added over
 * whichever pose is current. Update advances both clocks, works out the angles afresh from zero
 * and overwrites the local transforms, so nothing adds up from frame to frame.
 */
using System.Numerics;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene;

/// <summary>
/// The character's procedural animations, started by its animator's triggers: "Dance" (arms up, hopping and turning),
/// "Die" (falls flat), "Bend" (a short dip forward as a cube is knocked off), and the running pose while a run goes on.
/// </summary>
public class CharacterMotion : Behaviour
{
    const float StrideRate = 11f;
    const float StrideAngle = 0.6f;
    const float BendSeconds = 0.3f;
    const float FallSeconds = 0.35f;

    enum Pose { Standing, Dancing, Dead }

    /// <summary>
    /// Has to be set before Awake, which searches it for the limbs; a limb left null is skipped by
    /// Swing.
    /// </summary>
    public Transform figure = null!;

    Transform? _leftHip, _rightHip, _leftShoulder, _rightShoulder;
    Pose _pose;
    float _poseTime;
    float _bendLeft;
    bool _wasRunning;

    public override void Awake()
    {
        _leftHip = figure.Find(ObjectNames.LeftHip);
        _rightHip = figure.Find(ObjectNames.RightHip);
        _leftShoulder = figure.Find(ObjectNames.LeftShoulder);
        _rightShoulder = figure.Find(ObjectNames.RightShoulder);
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.Register(Triggers.Dance, () => Begin(Pose.Dancing));
        animator.Register(Triggers.Die, () => Begin(Pose.Dead));
        animator.Register(Triggers.Bend, () => _bendLeft = BendSeconds);
    }

    void Begin(Pose pose)
    {
        _pose = pose;
        _poseTime = 0f;
    }

    public override void Update()
    {
        float dt = time.deltaTime;
        bool running = GameManager.instance.gameHasStarted;
        // A new run stands the character up again.
        if (running && !_wasRunning) Begin(Pose.Standing);
        // Lets Begin run on the first running frame only; repeated each frame, it would hold the
        // stride's clock near zero.
        _wasRunning = running;
        _poseTime += dt;
        _bendLeft = MathF.Max(0f, _bendLeft - dt);

        float t = _poseTime;
        float legSwing = 0f, armSwing = 0f, armLift = 0f, hop = 0f, turn = 0f, lean = 0f;
        switch (_pose)
        {
            case Pose.Dancing:
                armLift = 2.6f + 0.4f * MathF.Sin(t * 9f);
                hop = 0.06f * MathF.Abs(MathF.Sin(t * 6f));
                turn = t * 3f;
                break;
            case Pose.Dead:
                // Falls at an even rate, then stays down: -0.725 radians at 0.175 s, and -1.45
                // (about 83 degrees) from 0.35 s on.
                lean = -MathF.Min(1f, t / FallSeconds) * 1.45f;
                break;
            default:
                if (running)
                {
                    legSwing = StrideAngle * MathF.Sin(t * StrideRate);
                    armSwing = -legSwing;
                    lean = 0.12f;
                }
                break;
        }
        // Half a sine wave, 0 at both ends, so the dip joins the pose without a jump; with 0.15 s
        // left it adds its peak, 0.5 radians.
        if (_bendLeft > 0f) lean += 0.5f * MathF.Sin(MathF.PI * _bendLeft / BendSeconds);

        figure.localPosition = new Vector3(0f, hop, 0f);
        // The right-hand rotation applies first, so the lean tips the figure along its own facing,
        // however far it has turned.
        figure.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
        Swing(_leftHip, legSwing, 0f);
        Swing(_rightHip, -legSwing, 0f);
        Swing(_leftShoulder, armSwing, armLift);
        Swing(_rightShoulder, -armSwing, -armLift);
    }

    static void Swing(Transform? limb, float forward, float sideways)
    {
        if (limb == null) return;
        limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, forward) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sideways);
    }
}
