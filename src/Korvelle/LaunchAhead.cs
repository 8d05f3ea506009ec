using Korvelle.Backend.Hosting;

namespace Korvelle;

/// <summary>
/// What the start finds out and loads from the program's first line, on a thread of its own beside the reading of the
/// options, which it does not depend on: whether a window can open (the display's probe, raylib's library) and the
/// thread pool's first worker, which the host's first task would otherwise start on the main thread. No window opens
/// here: the probe connects to the display server as a client, as it always has (see <see cref="DisplayProbe"/>), and a
/// start that opens no window (headless, help, a refusal) never asks for the answer.
/// </summary>
public sealed class LaunchAhead
{
    readonly ManualResetEventSlim _answered = new();
    bool _canOpenWindow;
    string _reason = "";

    LaunchAhead()
    {
        new Thread(Run) { IsBackground = true, Name = "launch ahead" }.Start();
    }

    public static LaunchAhead Begin() => new();

    void Run()
    {
        _canOpenWindow = RaylibWindow.CanOpenWindow(out _reason);
        _answered.Set();
        if (_canOpenWindow) RaylibWindow.LoadAhead();
        Task.Run(static () => { });
    }

    /// <summary>The window check's answer, waited for if it is still being found out.</summary>
    public bool CanOpenWindow(out string reason)
    {
        _answered.Wait();
        reason = _reason;
        return _canOpenWindow;
    }
}
