using System.Numerics;
using System.Runtime.CompilerServices;
using Korvelle.Backend.Audio;
using Korvelle.Backend.Overlay;
using Korvelle.Backend.Rendering;
using Korvelle.Backend.Services;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Hosting;

/// <summary>
/// The window, its input and its devices on raylib: one window per process, drawn with OpenGL. Reads the mouse, touch
/// points, keys and the first connected gamepad.
/// </summary>
public sealed class RaylibWindow : IWindowBackend
{
    Log? _log;
    OverlayFont? _font;
    // The controller in use, or −1; looked up every frame, so one plugged in or out while the game runs is picked up.
    int _gamepad = -1;
    const int GamepadSlots = 4;

    Log log => _log ?? throw new InvalidOperationException("the window is not prepared");

    /// <summary>False, with the reason, when no window can open (on Linux: no display variable, or no X server behind it).</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ?? "";
        return reason.Length == 0;
    }

    /// <summary>
    /// Loads raylib's library ahead of the window, off the thread that opens it. A library that does not load is left
    /// to the window's own first call into it, which meets the same failure where the window opens.
    /// </summary>
    public static void LoadAhead()
    {
        try { QuietRaylib(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    // Raylib's first call loads its library; only warnings and errors are worth the console.
    static void QuietRaylib() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Refuses where no window can open: raylib would take the process down instead.</summary>
    public void Prepare(string contentRoot, Log log)
    {
        if (!CanOpenWindow(out var reason)) throw new InvalidOperationException(reason);
        _log = log;
        QuietRaylib();
        // The font rasterises while the window opens, and the key table is built: it reads enum names, whose first use
        // costs the first frame some 4 ms of reflection and compiling.
        _font = new OverlayFont(contentRoot, log);
        Task.Run(() => RuntimeHelpers.RunClassConstructor(typeof(RaylibWindow).TypeHandle));
    }

    public void Open(WindowSettings settings, bool vsync, int frameCap, int minWidth, int minHeight)
    {
        // The drawing code compiles while the window opens, behind the scene's building.
        Task.Run(() => DrawingWarmUp.Run(log));
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.width, settings.height, settings.title);
        DisplayProbe.Release();
        if (frameCap > 0) Raylib.SetTargetFPS(frameCap);
        // Escape belongs to the game (it closes the open panel), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(minWidth, minHeight);
        MouseButtonEvents.Hook(log);
    }

    public bool SetIcon(string path)
    {
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return false;
        // The window system takes its icons as 8-bit RGBA.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }

    public IFrameRenderer CreateRenderer()
    {
        var font = _font ?? throw new InvalidOperationException("the window is not prepared");
        _font = null;
        return new FrameRenderer(font, log);
    }

    public IAudioDevice OpenAudio(Log log) => RaylibAudioDevice.Open(log);

    public IClipboard clipboard { get; } = new RaylibClipboard();

    public bool closeRequested => Raylib.WindowShouldClose();
    public bool minimised => Raylib.IsWindowMinimized();
    public bool focused => Raylib.IsWindowFocused();

    public void Wait(double seconds)
    {
        Raylib.PollInputEvents();
        Raylib.WaitTime(seconds);
    }

    public bool fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public ScreenRect windowRect
    {
        get
        {
            var position = Raylib.GetWindowPosition();
            return new ScreenRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public void Place(ScreenRect rect)
    {
        Raylib.SetWindowSize(rect.width, rect.height);
        Raylib.SetWindowPosition(rect.x, rect.y);
    }

    public ScreenRect[] Monitors()
    {
        var monitors = new ScreenRect[Raylib.GetMonitorCount()];
        for (int i = 0; i < monitors.Length; i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    public (int width, int height) renderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public InputFrame PollInput()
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

    public void BeginFrame() => Raylib.BeginDrawing();
    public void Present() => Raylib.EndDrawing();

    public bool SaveScreenshot(string path, Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        // Translucent draws leave the framebuffer's alpha below one; the picture is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        // A window prepared but never asked for its renderer still owns the font.
        _font?.Dispose();
        Raylib.CloseWindow();
    }
}
