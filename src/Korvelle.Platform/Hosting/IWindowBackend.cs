using Korvelle.Platform.Audio;
using Korvelle.Platform.Input;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Hosting;

/// <summary>The window the game asks for: its title, its first size and the icon picture in the content folder.</summary>
public sealed record WindowSettings(string title, int width, int height, string iconFile);

/// <summary>
/// A desktop window and the devices that come with it, as the window host uses them. The host decides what happens
/// (when to pause, where to place the window, when to go fullscreen); the backend only does it.
/// </summary>
public interface IWindowBackend : IDisposable
{
    /// <summary>On the main thread, before the scene starts building: what the backend needs ready by the first frame (the font); refuses where no window can open.</summary>
    void Prepare(string contentRoot, Log log);

    /// <summary>Opens the window while the scene builds; <paramref name="frameCap"/> frames a second at most, 0 for no cap of its own.</summary>
    void Open(WindowSettings settings, bool vsync, int frameCap, int minWidth, int minHeight);

    /// <summary>Shows the picture at <paramref name="path"/> as the window's icon; false when it is missing or does not decode.</summary>
    bool SetIcon(string path);

    /// <summary>The scene and overlay drawing for the open window; the caller owns it.</summary>
    IFrameRenderer CreateRenderer();

    /// <summary>Opens the sound device, any thread; a silent device when there is none.</summary>
    IAudioDevice OpenAudio(Log log);

    IClipboard clipboard { get; }

    bool closeRequested { get; }
    bool minimised { get; }
    bool focused { get; }

    /// <summary>Takes the system's events without a frame, then sleeps <paramref name="seconds"/>.</summary>
    void Wait(double seconds);

    /// <summary>This frame's mouse, touch points, keys and gamepad; not yet the focus, which the host judges.</summary>
    InputFrame PollInput();

    bool fullscreen { get; }
    void ToggleFullscreen();

    /// <summary>The window's place and size on the desktop.</summary>
    ScreenRect windowRect { get; }
    void Place(ScreenRect rect);
    ScreenRect[] Monitors();

    /// <summary>The size of the frame in pixels, which a high-density display makes larger than the window's.</summary>
    (int width, int height) renderSize { get; }

    void BeginFrame();
    /// <summary>Shows the frame drawn since <see cref="BeginFrame"/>, and waits out the frame cap.</summary>
    void Present();

    /// <summary>Runs <paramref name="draw"/> into a frame and writes that frame, opaque, as a PNG to <paramref name="path"/>.</summary>
    bool SaveScreenshot(string path, Action draw);
}
