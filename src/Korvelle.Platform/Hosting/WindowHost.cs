using System.Diagnostics;
using Korvelle.Platform.Input;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Hosting;

/// <summary>
/// The game in a desktop window: resizable, vsync on, F11 for borderless fullscreen. Each frame reads the window's
/// input, runs the shared frame loop on real time (capped as the game clock caps it), and draws the 3D scene and the
/// overlay. Minimised, it waits without advancing the game. Closing the window ends the run. The window opens where it
/// was left (see <see cref="WindowPlacement"/>). What the window is made of is the backend's business.
/// </summary>
public sealed class WindowHost : GameHost
{
    readonly IWindowBackend _window;
    readonly IFrameRenderer _renderer;
    // A window that never had focus (a virtual display with no window manager) never loses it.
    bool _wasFocused;
    bool _backFromMinimised;
    // The window's place and size while it was last a window (fullscreen covers them), remembered at exit.
    ScreenRect _windowed;

    /// <param name="settings">The game's window: title, first size, icon.</param>
    /// <param name="vsync">Off only for measuring how fast frames draw, or to go faster than the display (a replay at 2×).</param>
    /// <param name="frameCap">Frames a second at most without vsync, 0 for no cap: a replay at 2× runs its recorded frames twice as often.</param>
    public WindowHost(HostOptions options, IWindowBackend window, WindowSettings settings, bool vsync = true, int? frameCap = null) : base(options)
    {
        _window = window;
        // Opening the window takes the longest part of the start and needs no scene, and the scene needs no window:
        // the two go side by side, and so do the backend's own preparations. The window's remembered place, read on a
        // worker too, is applied once the window is open.
        var placement = Task.Run(() => WindowPlacement.Load(prefs, log));
        window.Prepare(resources.contentRoot, log);
        StartAhead(() =>
        {
            // The scene may write preferences, so it builds only once the place is read.
            placement.GetAwaiter().GetResult();
            services.shareSheet.clipboard = window.clipboard;
        }, () => window.OpenAudio(log));
        // At most 60 frames a second also where there is no vsync (a virtual display): the game's steering adds the
        // drag's pixels times the frame time, which is tuned to 60 frames a second and weakens as frames get shorter.
        window.Open(settings, vsync, frameCap ?? (vsync ? 60 : 0), WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon(settings.iconFile);
        RestorePlacement(placement.GetAwaiter().GetResult());
        _renderer = window.CreateRenderer();
    }

    public override bool headless => false;

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="seconds"/> of game time have passed.</summary>
    public override void Run(double? seconds)
    {
        Start();
        long last = Stopwatch.GetTimestamp();
        while (!quitRequested)
        {
            if (_window.closeRequested)
            {
                quitRequested = true;
                break;
            }
            if (_window.minimised)
            {
                // No frame runs, so neither does the main-thread queue: the device itself holds what was sounding.
                audio.Suspend();
                _window.Wait(0.05);
                last = Stopwatch.GetTimestamp();
                _backFromMinimised = true;
                continue;
            }
            audio.Resume();
            TrackPlacement();
            long now = Stopwatch.GetTimestamp();
            float real = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            RunOneFrame(frameSeconds?.Invoke() ?? Math.Min(real, GameClock.MaxFrameTime));
            if (seconds is { } s && clock.timeAsDouble >= s - 1e-9) break;
        }
        new WindowPlacement(_windowed, _window.fullscreen).Save(prefs);
    }

    /// <summary>The game's icon on the window and the task bar; without the picture the system's default stays, logged.</summary>
    void SetIcon(string file)
    {
        var path = Path.Combine(resources.contentRoot, file);
        if (!File.Exists(path) || !_window.SetIcon(path)) log.Warn($"no window icon: '{path}' is missing or does not decode");
    }

    void RestorePlacement(WindowPlacement? remembered)
    {
        _windowed = _window.windowRect;
        if (remembered is not { } stored) return;
        var placement = stored.OnScreen(_window.Monitors());
        if (placement != stored)
            log.Info($"the remembered window place {stored.rect} is off every monitor; opening at {placement.rect}");
        _window.Place(placement.rect);
        _windowed = placement.rect;
        if (placement.fullscreen) _window.ToggleFullscreen();
    }

    void TrackPlacement()
    {
        if (!_window.fullscreen) _windowed = _window.windowRect;
    }

    protected override InputFrame ReadInput()
    {
        var frame = _window.PollInput();
        // Fullscreen acts on the window, not on the game.
        if (bindings.WasPressed(frame, InputAction.Fullscreen)) _window.ToggleFullscreen();
        bool focused = _window.focused;
        frame.attentionLost = (_wasFocused && !focused) || _backFromMinimised;
        frame.pointersLost = frame.attentionLost;
        _wasFocused = focused;
        _backFromMinimised = false;
        return frame;
    }

    protected override void Draw()
    {
        _window.BeginFrame();
        DrawScene();
        _window.Present();
    }

    void DrawScene()
    {
        var (width, height) = _window.renderSize;
        _renderer.Draw(scene, width, height);
    }

    /// <summary>Draws the current state once more and writes it as a PNG to <paramref name="path"/>; false (logged) on failure.</summary>
    public override bool SaveScreenshot(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"cannot write a screenshot to '{path}': {e.Message}");
            return false;
        }
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
        {
            log.Error($"cannot write a screenshot to '{full}': the folder does not exist");
            return false;
        }
        bool ok = _window.SaveScreenshot(full, DrawScene);
        if (ok) log.Info($"screenshot written to {full}");
        else log.Error($"cannot write a screenshot to '{full}'");
        return ok;
    }

    protected override void OnSceneReloaded() => _renderer.OnSceneReloaded();

    protected override void DisposeDevices()
    {
        _renderer.Dispose();
        _window.Dispose();
    }
}
