using System.Diagnostics;
using System.Numerics;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay.Raylib;
using Korvelle.Platform.Rendering.Raylib;
using Korvelle.Platform.Services.Raylib;
using Korvelle.Platform.Timing;
using Raylib_cs;

namespace Korvelle.Platform.Hosting;

/// <summary>
/// The game in a raylib window: 540×960 portrait, resizable, vsync on, F11 for borderless fullscreen. Each frame reads
/// the mouse, touch points and keys, runs the shared frame loop on real time (capped as the game clock caps it), and
/// draws the 3D scene and the overlay. Minimised, it waits without advancing the game. Closing the window ends the run.
/// The window opens where it was left (see <see cref="WindowPlacement"/>) and reads the first connected gamepad.
/// </summary>
public sealed class DesktopHost : GameHost
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "Korvelle";
    /// <summary>The game's icon, in the content folder.</summary>
    public const string IconFile = "icon.png";

    readonly FrameRenderer _renderer;
    // A window that never had focus (a virtual display with no window manager) never loses it.
    bool _wasFocused;
    bool _backFromMinimised;
    // The window's place and size while it was last a window (fullscreen covers them), remembered at exit.
    ScreenRect _windowed;
    // The controller in use, or −1; looked up every frame, so one plugged in or out while the game runs is picked up.
    int _gamepad = -1;
    const int GamepadSlots = 4;

    /// <summary>False, with the reason, when no window can open (on Linux: no display variable, or no X server behind it).</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ?? "";
        return reason.Length == 0;
    }

    /// <param name="vsync">Off only for measuring how fast frames draw.</param>
    public DesktopHost(HostOptions options, bool vsync = true) : base(options)
    {
        if (!CanOpenWindow(out var reason)) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opening the window takes the longest part of the start and needs no scene, and the scene needs no window:
        // the two go side by side, and so do the rasterising of the font and the compiling of the drawing code. The
        // window's remembered place, read on a worker too, is applied once the window is open.
        var placement = Task.Run(() => WindowPlacement.Load(prefs, log));
        var font = new OverlayFont(resources.contentRoot, log);
        StartAhead(() =>
        {
            // The scene may write preferences, so it builds only once the place is read.
            placement.GetAwaiter().GetResult();
            services.shareSheet.clipboard = new RaylibClipboard();
            audio = RaylibAudioDevice.Open(log);
        });
        Task.Run(() => DrawingWarmUp.Run(log));
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        DisplayProbe.Release();
        SetIcon();
        MouseButtonEvents.Hook(log);
        // At most 60 frames a second also where there is no vsync (a virtual display): the game's steering adds the
        // drag's pixels times the frame time, which is tuned to 60 frames a second and weakens as frames get shorter.
        if (vsync) Raylib.SetTargetFPS(60);
        // Escape belongs to the game (it closes the open panel), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        RestorePlacement(placement.GetAwaiter().GetResult());
        _renderer = new FrameRenderer(font, log);
    }

    public override bool headless => false;

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double? seconds)
    {
        Start();
        long last = Stopwatch.GetTimestamp();
        while (!quitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                quitRequested = true;
                break;
            }
            if (Raylib.IsWindowMinimized())
            {
                // No frame runs, so neither does the main-thread queue: the device itself holds what was sounding.
                audio.Suspend();
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                last = Stopwatch.GetTimestamp();
                _backFromMinimised = true;
                continue;
            }
            audio.Resume();
            TrackPlacement();
            long now = Stopwatch.GetTimestamp();
            float real = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            RunOneFrame(Math.Min(real, GameClock.MaxFrameTime));
            if (seconds is { } s && clock.timeAsDouble >= s - 1e-9) break;
        }
        new WindowPlacement(_windowed, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)).Save(prefs);
    }

    /// <summary>The game's icon on the window and the task bar; without the picture the system's default stays, logged.</summary>
    void SetIcon()
    {
        var path = Path.Combine(resources.contentRoot, IconFile);
        var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
        if (!Raylib.IsImageValid(image))
        {
            log.Warn($"no window icon: '{path}' is missing or does not decode");
            return;
        }
        // The window system takes its icons as 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    void RestorePlacement(WindowPlacement? remembered)
    {
        _windowed = CurrentRect();
        if (remembered is not { } stored) return;
        var placement = stored.OnScreen(Monitors());
        if (placement != stored)
            log.Info($"the remembered window place {stored.rect} is off every monitor; opening at {placement.rect}");
        var r = placement.rect;
        Raylib.SetWindowSize(r.width, r.height);
        Raylib.SetWindowPosition(r.x, r.y);
        _windowed = r;
        if (placement.fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    void TrackPlacement()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) _windowed = CurrentRect();
    }

    static ScreenRect CurrentRect()
    {
        var position = Raylib.GetWindowPosition();
        return new ScreenRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    static ScreenRect[] Monitors()
    {
        var monitors = new ScreenRect[Raylib.GetMonitorCount()];
        for (int i = 0; i < monitors.Length; i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    protected override InputFrame ReadInput()
    {
        var frame = new InputFrame
        {
            windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            mousePosition = Raylib.GetMousePosition(),
            mouseLeftDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            mouseWheel = Raylib.GetMouseWheelMove(),
        };
        MouseButtonEvents.Drain(ref frame);
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++) frame.AddTouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));

        frame.keysDown = KeysDown();
        // The key queue also holds keys pressed and released again within this frame.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            frame.keysPressed |= Map(key);
        ReadGamepad(ref frame);
        // Fullscreen acts on the window, not on the game.
        if (bindings.WasPressed(frame, InputAction.Fullscreen)) Raylib.ToggleBorderlessWindowed();

        bool focused = Raylib.IsWindowFocused();
        frame.attentionLost = (_wasFocused && !focused) || _backFromMinimised;
        frame.pointersLost = frame.attentionLost;
        _wasFocused = focused;
        _backFromMinimised = false;
        return frame;
    }

    void ReadGamepad(ref InputFrame frame)
    {
        int pad = FirstGamepad();
        if (pad != _gamepad)
        {
            if (pad >= 0) log.Info($"gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}");
            else log.Info($"gamepad {_gamepad} disconnected");
            _gamepad = pad;
        }
        if (pad < 0) return;
        frame.stickX = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        frame.stickY = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        foreach (var (button, key) in GamepadButtons)
        {
            if (Raylib.IsGamepadButtonDown(pad, button)) frame.keysDown |= key;
            if (Raylib.IsGamepadButtonPressed(pad, button)) frame.keysPressed |= key;
        }
    }

    static int FirstGamepad()
    {
        for (int i = 0; i < GamepadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    // raylib names the buttons by place: the right cluster's bottom is A, its right B; the middle ones Back and Start.
    static readonly (GamepadButton button, InputKeys key)[] GamepadButtons =
    [
        (GamepadButton.LeftFaceLeft, InputKeys.PadLeft),
        (GamepadButton.LeftFaceRight, InputKeys.PadRight),
        (GamepadButton.LeftFaceUp, InputKeys.PadUp),
        (GamepadButton.LeftFaceDown, InputKeys.PadDown),
        (GamepadButton.RightFaceDown, InputKeys.PadA),
        (GamepadButton.RightFaceRight, InputKeys.PadB),
        (GamepadButton.MiddleLeft, InputKeys.PadBack),
        (GamepadButton.MiddleRight, InputKeys.PadStart),
        (GamepadButton.RightFaceLeft, InputKeys.PadX),
        (GamepadButton.RightFaceUp, InputKeys.PadY),
        (GamepadButton.LeftTrigger1, InputKeys.PadLeftShoulder),
        (GamepadButton.RightTrigger1, InputKeys.PadRightShoulder),
    ];

    // raylib's keys and the game's names for them; Enter on the number pad is Enter too.
    static readonly (KeyboardKey key, InputKeys named)[] Keys = BuildKeys();

    static (KeyboardKey, InputKeys)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, InputKeys)>
        {
            (KeyboardKey.Left, InputKeys.Left), (KeyboardKey.Right, InputKeys.Right), (KeyboardKey.Up, InputKeys.Up),
            (KeyboardKey.Down, InputKeys.Down), (KeyboardKey.Space, InputKeys.Space), (KeyboardKey.Enter, InputKeys.Enter),
            (KeyboardKey.KpEnter, InputKeys.Enter), (KeyboardKey.Escape, InputKeys.Escape), (KeyboardKey.Tab, InputKeys.Tab),
            (KeyboardKey.LeftShift, InputKeys.Shift), (KeyboardKey.RightShift, InputKeys.Shift), (KeyboardKey.F1, InputKeys.F1),
            (KeyboardKey.F11, InputKeys.F11), (KeyboardKey.Backspace, InputKeys.Backspace),
        };
        // The letters have the same names in both.
        for (var key = KeyboardKey.A; key <= KeyboardKey.Z; key++) keys.Add((key, Enum.Parse<InputKeys>(key.ToString())));
        return keys.ToArray();
    }

    static InputKeys KeysDown()
    {
        var down = InputKeys.None;
        foreach (var (key, named) in Keys)
            if (Raylib.IsKeyDown(key)) down |= named;
        return down;
    }

    static InputKeys Map(KeyboardKey key)
    {
        foreach (var (k, named) in Keys)
            if (k == key) return named;
        return InputKeys.None;
    }

    protected override void Draw()
    {
        Raylib.BeginDrawing();
        DrawScene();
        Raylib.EndDrawing();
    }

    void DrawScene()
    {
        _renderer.Draw(scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Draws the current state once more and writes it as a PNG to <paramref name="path"/>; false (logged) on failure.</summary>
    public bool SaveScreenshot(string path)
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
        Raylib.BeginDrawing();
        DrawScene();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        // Translucent draws leave the framebuffer's alpha below one; the picture is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info($"screenshot written to {full}");
        else log.Error($"cannot write a screenshot to '{full}'");
        return ok;
    }

    protected override void OnSceneReloaded() => _renderer.OnSceneReloaded();

    protected override void DisposeDevices()
    {
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
