using System.Numerics;
using System.Runtime.CompilerServices;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// Compiles the drawing code (the 3D pass, the overlay's drawer and its sprites) on a worker while the window opens, so
/// the first frame finds it ready: some 15 ms of that frame in a build compiled just in time. Where the build was
/// compiled ahead of time this only looks the code up. Before that it does what the first draw would otherwise do at
/// its first call even in a build compiled ahead: build the unit meshes, and run the runtime's generic code the draw
/// queue and the camera use, which no build holds compiled. It touches no GL state, so any thread may run it.
/// </summary>
internal static class DrawingWarmUp
{
    // More distances than the runtime's sort orders by insertion alone, so its partitioning compiles too.
    const int SortedDistances = 17;

    public static void Run(Log log)
    {
        RuntimeHelpers.RunClassConstructor(typeof(MeshLibrary).TypeHandle);
        Span<float> distances = stackalloc float[SortedDistances];
        distances.Sort(stackalloc int[SortedDistances]);
        _ = CameraMatrices.View(Vector3.Zero, Quaternion.Identity);
        CodeWarmUp.Run(() =>
            CodeWarmUp.InNamespaces(typeof(FrameRenderer).Assembly, typeof(FrameRenderer).Namespace!, typeof(Overlay.OverlayDrawer).Namespace!)
                .Append(typeof(Transform)),
            "the drawing code", log);
    }
}
