using System.Collections;
using System.Numerics;
using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;
using Korvelle.UI;

namespace Korvelle.Runner;

/// <summary>
/// The stack behaviour, on every cube (stacked or lying in a group) and on the character: what a contact does to the run
/// (hazards knock cubes off or end the run, the finish line and the multiplier blocks, the closing object), gem pick-ups,
/// and the camera's drift up and back while the finish sequence runs.
/// </summary>
public class StackController : Behaviour
{
    static readonly WaitSeconds KnockOffDelay = new(0.03f);
    const float LeftBehindSeconds = 1f;
    const float CoinBurstSeconds = 3f;
    const float PullBackSmoothTime = 12f;
    static readonly Vector3 PullBack = new(0f, 1f, -0.6f);
    /// <summary>How far a stacked cube may fall behind the tower before it counts as left behind, in world units.</summary>
    const float HeldBackLimit = 1f;

    public SceneObject? player;
    public Transform? collectibleTower;
    public Vector3 velocity;
    bool _leftBehind;

    public override void Start()
    {
        collectibleTower = PlayerController.instance.collectibleTower.transform;
        player = collectibleTower.GetChild(0).gameObject;
    }

    public override void Update()
    {
        if (collectibleTower == null || collectibleTower.gameObject.destroyed) return;
        LeaveIfHeldBack();
        if (!GameManager.instance.gameComplete || collectibleTower.childCount <= 1) return;
        var camera = PlayerController.instance.mainCamera?.transform;
        if (camera == null) return;
        var from = camera.position;
        camera.position = DampedApproach.Step(from, from + PullBack, ref velocity, PullBackSmoothTime, time.deltaTime);
    }

    /// <summary>
    /// A stacked cube something holds back while the tower runs on is knocked off as a wall would knock it off. Whatever
    /// catches it (an edge, a body lying on the track), the tower must not run on for ever with its cube, and the
    /// character on it, left behind.
    /// </summary>
    void LeaveIfHeldBack()
    {
        if (_leftBehind || transform.parent != collectibleTower || gameObject.CompareTag(Tags.Player)) return;
        if (!GameManager.instance.gameHasStarted) return;
        var apart = transform.position - collectibleTower!.position;
        if (apart.X * apart.X + apart.Z * apart.Z <= HeldBackLimit * HeldBackLimit) return;
        _leftBehind = true;
        log.Info($"'{gameObject.name}' was held {MathF.Sqrt(apart.X * apart.X + apart.Z * apart.Z):0.00} behind the tower; knocked off");
        StartCoroutine(removeCube(transform, 0));
    }

    public override void OnCollisionEnter(SceneObject other)
    {
        if (collectibleTower == null || collectibleTower.gameObject.destroyed || player == null || player.destroyed) return;
        var gm = GameManager.instance;

        if (other.name == ObjectNames.Finish)
        {
            gm.gameComplete = true;
            gm.gameOver = false;
        }

        if (other.CompareTag(Tags.Bad) || other.CompareTag(Tags.BadStop)) Hazard(other, gm);

        if (other.CompareTag(Tags.Multiplier))
        {
            Character()?.SetTrigger(Triggers.Dance);
            Celebrate();
            if (collectibleTower.childCount > 1)
            {
                if (!gameObject.CompareTag(Tags.Player)) StartCoroutine(removeCube(transform, 0));
                gm.gameComplete = true;
                // The factor is truncated first: a block of 1.5 counts as 1.
                gm.totalGems = gm.levelScore * (int)(other.GetComponent<Multiplier>()?.multiplierValue ?? 0f);
            }
        }

        if (other.CompareTag(Tags.Finish) && gm.gameHasStarted) CloseLevel(gm);
    }

    void Hazard(SceneObject hazard, GameManager gm)
    {
        if (collectibleTower!.childCount > 1 && !gameObject.CompareTag(Tags.Player))
        {
            if (hazard.CompareTag(Tags.Bad))
            {
                StartCoroutine(removeCube(transform, 1));
                if (resources.LoadTemplate(ResourcePaths.CoinBurst) is { } coin)
                    Destroy(Instantiate(coin, hazard.transform.position, transform.rotation), CoinBurstSeconds);
            }
            else StartCoroutine(removeCube(transform, 0));
            return;
        }

        if (!gm.gameComplete)
        {
            Character()?.SetTrigger(Triggers.Die);
            gm.gameOver = true;
        }
        var box = player!.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        gm.gameHasStarted = false;
        // On the tower's controller, not this object: a knocked-off cube is destroyed before the 2 s routine ends.
        PlayerController.instance.StartCoroutine(UIManager.instance.CheckGameOver());
        if (box != null) box.enabled = true;
    }

    void CloseLevel(GameManager gm)
    {
        log.Info($"{gameObject.name}:::{collectibleTower!.childCount}");
        AudioManager.instance.PlaySound(SoundNames.LevelComplete);
        Character()?.SetTrigger(Triggers.Dance);
        gm.gameHasStarted = false;
        // On the tower's controller, not this object: the routine clears the tower's cubes, this one among them.
        PlayerController.instance.StartCoroutine(UIManager.instance.LevelComplete());
        UIManager.instance.targetProgress = PlayerController.ProgressTarget(gm);
        gm.gameComplete = true;
    }

    void Celebrate()
    {
        var holder = PlayerController.instance.mainCamera?.transform;
        if (holder == null || holder.childCount == 0) return;
        // Reduced motion keeps the level-complete screen and leaves the confetti out.
        if (prefs.GetInt(PrefKeys.ReducedMotion, 0) == 1) return;
        var effects = holder.GetChild(0);
        for (int i = 0; i < effects.childCount; i++) effects.GetChild(i).gameObject.GetComponent<ParticleEffect>()?.Play();
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(Tags.Gem)) return;
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        gm.levelScore += 1;
        AudioManager.instance.PlaySound(SoundNames.GemCollect);
        ui.AddToScore(1);
        gm.CoinAnimation?.SetTrigger(Triggers.Coin);
        Destroy(other);
    }

    /// <summary>Takes a cube off the tower (or its group) 0.03 s from now: destroyed at once with 1, else left behind for a second.</summary>
    public IEnumerator removeCube(Transform childToRemove, int destroyObject)
    {
        AudioManager.instance.PlaySound(SoundNames.FruitSlice);
        yield return KnockOffDelay;
        if (destroyObject == 1) Destroy(childToRemove.gameObject);
        else Destroy(childToRemove.gameObject, LeftBehindSeconds);
        Character()?.SetTrigger(Triggers.Bend);
        var parent = childToRemove.parent;
        childToRemove.SetParent(null, keepWorld: true);
        LeaveWhereItIs(childToRemove, parent);
    }

    /// <summary>
    /// A knocked-off cube stops where it is, and the cube that stood on it lets go of it: a wall that only grazes a cube
    /// does not stop it, and it slid on under the column for its whole second, holding the column up on its spring.
    /// </summary>
    static void LeaveWhereItIs(Transform cube, Transform? from)
    {
        if (cube.gameObject.GetComponent<RigidBody>() is not { } body) return;
        body.velocity = new Vector3(0f, body.velocity.Y, 0f);
        if (from == null) return;
        for (int i = 0; i < from.childCount; i++)
            if (from.GetChild(i).gameObject.GetComponent<SpringJoint>() is { } joint && joint.connectedBody == body)
                joint.connectedBody = null;
    }

    Animator? Character() => player?.GetComponentInChildren<Animator>(includeInactive: true);
}
