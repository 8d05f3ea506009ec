using Korvelle.Names;
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;

namespace Korvelle.Game;

/// <summary>On the moving stack: streams the next piece when a "Path" volume is entered, and limits the vertical speed.</summary>
public class CollectibleInitiator : Behaviour
{
    public RigidBody? rb;
    public float stackDownFallSpeed = 5f;

    const float FastFall = -2f;
    const float PassedPieceLifetime = 4f;

    public override void Start() => rb = GetComponent<RigidBody>();

    public override void Update()
    {
        if (rb == null) return;
        // Never rise under physics; once falling fast, drop straight down at a steady speed.
        if (rb.velocity.Y > 0f) rb.velocity = Vector3.Zero;
        if (rb.velocity.Y < FastFall) rb.velocity = new Vector3(0f, -stackDownFallSpeed, 0f);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(Tags.Path)) return;
        Destroy(other, PassedPieceLifetime);
        Track.instance.positionatePath();
    }
}
