using System.Runtime.InteropServices;

namespace Korvelle.Backend.Hosting;

/// <summary>
/// Loads the system's OpenGL libraries on a worker, so the window's opening finds them in the process. Mesa's driver
/// (with the LLVM it compiles shaders with) takes 20–40 ms to load and relocate, which the window's context creation
/// would otherwise spend on the main thread; loaded ahead, it goes beside the rest of the start. Where a library is
/// not there (another vendor's GL, another folder layout), nothing is loaded ahead and the window loads what it uses,
/// as before.
/// </summary>
static class GLDriverPreload
{
    // libglvnd's dispatch library, which the window library opens, and Mesa's vendor library behind it.
    static readonly string[] Libraries = ["libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0"];
    // Mesa's drivers are one file under many names; the software one is there wherever Mesa is.
    const string Driver = "swrast_dri.so";
    static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    static int _begun;

    /// <summary>Starts the load the first time a process asks; on systems without X11's GL, does nothing.</summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _begun, 1) == 1) return;
        var thread = new Thread(Load) { IsBackground = true, Name = "GL driver load" };
        thread.Start();
    }

    static void Load()
    {
        foreach (var library in Libraries) NativeLibrary.TryLoad(library, out _);
        if (DriverPath() is { } driver) NativeLibrary.TryLoad(driver, out _);
    }

    /// <summary>Where Mesa looks first: the folders the environment names, then the usual ones.</summary>
    static string? DriverPath()
    {
        var named = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH")?.Split(':', StringSplitOptions.RemoveEmptyEntries) ?? [];
        return named.Concat(DriverFolders).Select(folder => Path.Combine(folder, Driver)).FirstOrDefault(File.Exists);
    }
}
