using System.Runtime.InteropServices;

namespace Korvelle.Platform.Hosting;

/// <summary>
/// SIGTERM (a logout, a window manager, kill) and SIGHUP (the terminal gone) end the run as closing the window does:
/// the frame finishes, the host saves what a close saves, and the process then exits with the code a shell gives a
/// process that signal ended (128 + its number), so a script never takes an interrupted run for a finished one.
/// A second signal while the first is being served ends the process at once, as it would have without this.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    const int SIGHUP = 1, SIGTERM = 15;

    readonly PosixSignalRegistration[] _registrations;
    int _received;

    public ShutdownSignals(GameHost host)
    {
        _registrations = [Register(PosixSignal.SIGTERM, SIGTERM, host), Register(PosixSignal.SIGHUP, SIGHUP, host)];
    }

    PosixSignalRegistration Register(PosixSignal signal, int number, GameHost host) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            if (Interlocked.CompareExchange(ref _received, number, 0) != 0) return;
            context.Cancel = true;
            host.log.Info($"{signal} received: the run ends after this frame, as a closed window ends it");
            host.quitRequested = true;
        });

    /// <summary>True once a signal asked the run to end.</summary>
    public bool interrupted => Volatile.Read(ref _received) != 0;

    /// <summary>128 + the number of the signal that ended the run (143 for SIGTERM, 129 for SIGHUP); null if none did.</summary>
    public int? exitCode => interrupted ? 128 + Volatile.Read(ref _received) : null;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
