using Korvelle.Platform.Input;

namespace Korvelle.Platform.Hosting;

/// <summary>No window and no devices: fixed 1/60 s frames as fast as the machine goes.</summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(HostOptions options) : base(options) { }

    public override bool headless => true;

    /// <summary>The input every following frame reads; key presses, mouse button events and the wheel's turn count for one frame only.</summary>
    public InputFrame scriptedInput;

    protected override InputFrame ReadInput()
    {
        var frame = scriptedInput;
        scriptedInput.keysPressed = InputKeys.None;
        scriptedInput.mouseWheel = 0f;
        scriptedInput.mouseEventCount = 0;
        return frame;
    }

    public override void Run(double? seconds)
    {
        Start();
        if (seconds is { } s) RunSeconds(s);
        else while (!quitRequested) RunOneFrame(frameSeconds?.Invoke() ?? FrameSeconds);
    }

    /// <summary>There is no picture without a window.</summary>
    public override bool SaveScreenshot(string path)
    {
        log.Error($"cannot write a screenshot to '{path}': a headless run draws nothing");
        return false;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !quitRequested; i++) RunOneFrame(frameSeconds?.Invoke() ?? FrameSeconds);
    }

    /// <summary>Runs as many fixed frames as <paramref name="seconds"/> of unscaled time hold (600 for 10 s).</summary>
    public void RunSeconds(double seconds) => RunFrames(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> have run; true if it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (quitRequested) return false;
            RunOneFrame(FrameSeconds);
        }
        return done();
    }

    public static int FramesFor(double seconds) => (int)Math.Round(seconds * 60.0);
}
