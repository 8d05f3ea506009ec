using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Physics;

/// <summary>
/// Compiles the physics layer and the engine beside the start, once a process, so the frame in which a level's first
/// contacts and springs appear (the tap that starts it) finds that code ready instead of compiling it there.
/// </summary>
internal static class PhysicsCodeWarmUp
{
    // In the order a level's set-up calls them: shapes and their mass, the vector maths, bodies, collision and the
    // world's step; the rest after.
    static readonly string[] EngineNamespaces =
    [
        "Jitter2.Collision.Shapes", "Jitter2.LinearMath", "Jitter2.Dynamics", "Jitter2.Collision", "Jitter2", "Jitter2.DataStructures",
        "Jitter2.Unmanaged", "Jitter2.SoftBodies", "Jitter2.Dynamics.Constraints",
    ];

    public static void Begin(Log log) => CodeWarmUp.Begin("the physics code", () =>
        CodeWarmUp.InNamespaces(typeof(PhysicsWorld).Assembly, typeof(PhysicsWorld).Namespace!)
            .Concat(CodeWarmUp.InNamespaces(typeof(Jitter2.World).Assembly, EngineNamespaces)), log);
}
