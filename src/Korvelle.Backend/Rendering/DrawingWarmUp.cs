using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// Compiles the drawing code (the 3D pass, the overlay's drawer and its sprites) on a worker while the window opens, so
/// the first frame finds it ready: some 15 ms of that frame in a build compiled just in time. Where the build was
/// compiled ahead of time this only looks the code up. It touches no GL state, so any thread may run it.
/// </summary>
internal static class DrawingWarmUp
{
    public static void Run(Log log) => CodeWarmUp.Run(() =>
        CodeWarmUp.InNamespaces(typeof(FrameRenderer).Assembly, typeof(FrameRenderer).Namespace!, typeof(Overlay.OverlayDrawer).Namespace!),
        "the drawing code", log);
}
