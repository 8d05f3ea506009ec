using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvelle.Backend.Audio;

/// <summary>
/// Keeps the Linux sound system's library quiet. On a machine without a sound card it prints some 36 lines to standard
/// error while the audio device opens; the game says it once, in its own words, instead. Only that library's own
/// messages go: it is given a handler that drops them, so standard error stays open for everything else, our log's
/// echo included, also while other threads write.
/// </summary>
static unsafe partial class AlsaMessages
{
    const string Library = "libasound.so.2";

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library the sound device cannot print through it either.
        }
    }

    // The library calls this with a format and its arguments after the five named ones; none of them is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
