using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;

namespace Korvelle.Runner;

/// <summary>
/// On the game camera: follows the run's progress along the track and its height within limits, at a fixed x. Past the
/// finish line it may rise higher and follows more slowly.
/// </summary>
public class CameraController : Behaviour
{
    public const float MinHeight = 2f;
    public const float RunHeightLimit = 3.6f;
    public const float FinishHeightLimit = 5f;
    public const float FinishSmoothTime = 1.1f;

    public Transform? target;
    public float smoothSpeed = 0.8f;
    public Vector3 offset;
    public Vector3 velocity;

    public override void Update()
    {
        if (target == null) return;
        bool finishing = GameManager.instance.gameComplete;
        float smoothing = finishing ? FinishSmoothTime : smoothSpeed;
        transform.position = DampedApproach.Step(transform.position, Desired(target, finishing), ref velocity, smoothing, time.deltaTime);
    }

    /// <summary>
    /// Puts the camera where the follow would settle, at rest: a level set up at the start of the track would otherwise
    /// see it sweep back from the last level's finish in plain view.
    /// </summary>
    public void Snap()
    {
        if (target == null) return;
        transform.position = Desired(target, finishing: false);
        velocity = Vector3.Zero;
    }

    Vector3 Desired(Transform followed, bool finishing)
    {
        var at = followed.position;
        float height = Math.Clamp(at.Y + offset.Y, MinHeight, finishing ? FinishHeightLimit : RunHeightLimit);
        return new Vector3(offset.X, height, at.Z + offset.Z);
    }
}
