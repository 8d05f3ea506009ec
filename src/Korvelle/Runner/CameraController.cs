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
        float heightLimit = finishing ? FinishHeightLimit : RunHeightLimit;
        float smoothing = finishing ? FinishSmoothTime : smoothSpeed;

        var followed = target.position;
        float height = Math.Clamp(followed.Y + offset.Y, MinHeight, heightLimit);
        var desired = new Vector3(offset.X, height, followed.Z + offset.Z);
        transform.position = DampedApproach.Step(transform.position, desired, ref velocity, smoothing, time.deltaTime);
    }
}
