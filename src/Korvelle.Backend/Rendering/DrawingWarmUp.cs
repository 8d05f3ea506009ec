using System.Reflection;
using System.Runtime.CompilerServices;
using Korvelle.Platform.Storage;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// Compiles the drawing code (the 3D pass, the overlay's drawer and its sprites) on a worker while the window opens, so
/// the first frame finds it ready: some 15 ms of that frame in a build compiled just in time. Where the build was
/// compiled ahead of time this only looks the code up. It touches no GL state, so any thread may run it.
/// </summary>
internal static class DrawingWarmUp
{
    static readonly string[] Namespaces = [typeof(FrameRenderer).Namespace!, typeof(Overlay.OverlayDrawer).Namespace!];

    public static void Run(Log log)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        try
        {
            foreach (var type in typeof(FrameRenderer).Assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || Array.IndexOf(Namespaces, type.Namespace) < 0) continue;
                foreach (var method in type.GetMethods(declared))
                    if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                foreach (var constructor in type.GetConstructors(declared))
                    RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            // Only the first frame is slower for it.
            log.Warn($"warming the drawing code up stopped: {e.Message}");
        }
    }
}
