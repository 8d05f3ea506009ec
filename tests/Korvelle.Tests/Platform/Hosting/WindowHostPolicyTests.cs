/*
 * Runs a real WindowHost against a ScriptedWindow, which plays a list of frames and records what
 * the host asked of it, so no display is needed. A test fills the window's script, builds the host
 * through Host, calls Run where frames matter, and then compares the window's recorded fields or
 * the values seen in FrameEnded. The host's loop drives the script: reading closeRequested moves
 * on to the next frame, and the loop ends when the list runs out. Preferences live in a temporary
 * folder that belongs to the test instance and is removed in Dispose.
 */
using Korvelle.Platform.Audio;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Hosting;

/// <summary>The window host's own decisions, over a scripted window: pausing, fullscreen, placement, the icon.</summary>
public sealed class WindowHostPolicyTests : IDisposable
{
    static readonly WindowSettings Settings = new("Test", 540, 960, "icon.png");
    /// <summary>
    /// The only monitor the scripted window reports, and so the one a lost window is centred on.
    /// </summary>
    static readonly ScreenRect Monitor = new(0, 0, 1920, 1080);

    readonly TemporaryFolder _data = new("window-policy");

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The folders resolve inside this test's own temporary folder, so a test can write prefs.json
    /// before the host is built or read it after the host has closed. Log lines are kept because
    /// some tests search them.
    /// </summary>
    WindowHost Host(ScriptedWindow window, Action<Korvelle.Platform.Scene.GameScene>? buildScene = null) => new(new HostOptions
    {
        folders = DataFolders.Resolve(_data.path),
        buildScene = buildScene ?? (_ => { }),
        logEcho = null,
        keepLogLines = true,
    }, window, Settings);

    [Fact]
    public void The_sound_device_opens_while_the_scene_builds_and_is_in_place_for_the_first_frame()
    {
        using var building = new ManualResetEventSlim();
        using var released = new ManualResetEventSlim();
        var window = new ScriptedWindow { frames = [new()] };
        // The device opens only once the scene has begun to build, and the build ends only once the device has opened:
        // done one after the other, either wait runs out.
        window.opening = () =>
        {
            bool buildBegan = building.Wait(TimeSpan.FromSeconds(5));
            // Set even when the wait above ran out, so that a build which begins later does not
            // have to sit through its own five seconds as well.
            released.Set();
            return buildBegan ? window.audio : throw new TimeoutException("the scene's build did not begin while the device opened");
        };
        using var host = Host(window, _ =>
        {
            building.Set();
            if (!released.Wait(TimeSpan.FromSeconds(5))) throw new TimeoutException("the device did not open while the scene built");
        });
        IAudioDevice? firstFrame = null;
        // The script holds a single frame, so this is the device the host had when that frame
        // ended.
        host.FrameEnded += () => firstFrame ??= host.audio;
        host.Run(seconds: null);
        Assert.Same(window.audio, firstFrame);
    }

    [Fact]
    public void The_window_opens_as_the_game_asks_with_its_icon_and_a_frame_cap_under_vsync()
    {
        var window = new ScriptedWindow();
        // Nothing is run here: building the host is enough to open the window, and leaving the
        // block disposes it.
        using (Host(window)) { }
        Assert.Equal(Settings, window.opened);
        Assert.Equal(60, window.frameCap);
        Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight), window.minSize);
        Assert.EndsWith(Path.Combine("Content", "icon.png"), window.icon);
        Assert.True(window.disposed);
    }

    /// <summary>
    /// Only the step from focused to unfocused counts. In the last case the focus goes true, false,
    /// true, false, so the second and fourth frames count, while a window that was unfocused from
    /// the start has lost nothing.
    /// </summary>
    public static TheoryData<string, bool[], bool[]> Focus => new()
    {
        // Per frame: the window's focus, and whether the player counts as looking away.
        { "kept", [true, true, true], [false, false, false] },
        { "lost once", [true, false, false], [false, true, false] },
        { "never had (a display without a window manager)", [false, false, false], [false, false, false] },
        { "lost, back, lost again", [true, false, true, false], [false, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Focus))]
    public void Losing_the_focus_it_had_counts_as_looking_away_for_one_frame(string _, bool[] focused, bool[] expected)
    {
        var window = new ScriptedWindow();
        using var host = Host(window);
        var seen = new List<bool>();
        host.FrameEnded += () => seen.Add(host.attentionLost);
        // The script is filled in after the host is built, which works because the list is not
        // read until the loop runs.
        window.frames = focused.Select(f => new ScriptedWindow.Frame(focused: f)).ToList();
        host.Run(seconds: null);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Minimised_no_frame_runs_and_the_sound_waits_and_coming_back_counts_as_looking_away()
    {
        var window = new ScriptedWindow
        {
            frames = [new(), new(minimised: true), new(minimised: true), new(), new()],
        };
        using var host = Host(window);
        var seen = new List<bool>();
        host.FrameEnded += () => seen.Add(host.attentionLost);
        host.Run(seconds: null);
        // Five passes give three ended frames, as the two minimised ones run none. The first frame
        // after them is the one that counts as looking away.
        Assert.Equal([false, true, false], seen);
        Assert.Equal(2, window.waits);
        // The host makes one call on each pass, suspend while minimised and resume otherwise, so
        // the device has to accept the same call twice in a row.
        Assert.Equal(["resume", "suspend", "suspend", "resume", "resume"], window.audio.calls);
    }

    [Fact]
    public void F11_toggles_fullscreen_and_the_windowed_place_is_what_is_remembered()
    {
        var window = new ScriptedWindow { rect = new(100, 50, 540, 960) };
        // The move to 0, 0, 1920, 1080 stands for the window filling the monitor after F11. It is
        // a change of place the host must not take for the windowed one.
        window.frames = [new(), new(f11: true), new(moveTo: new ScreenRect(0, 0, 1920, 1080)), new()];
        // The host is disposed before the file is read back, so anything it writes on closing is
        // there too.
        using (var host = Host(window)) host.Run(seconds: null);
        Assert.True(window.fullscreen);
        var prefs = new PreferenceStore(Path.Combine(_data.path, "prefs.json"), Log.Memory());
        Assert.Equal(new WindowPlacement(new ScreenRect(100, 50, 540, 960), true), WindowPlacement.Load(prefs, Log.Memory()));
    }

    [Fact]
    public void A_remembered_place_off_every_monitor_opens_on_the_first_one_fullscreen_as_it_was()
    {
        var prefs = new PreferenceStore(Path.Combine(_data.path, "prefs.json"), Log.Memory());
        new WindowPlacement(new ScreenRect(5000, 100, 540, 960), true).Save(prefs);
        // The host reads the file through a store of its own, so the placement has to be on disk
        // before the host is built.
        prefs.Flush();
        var window = new ScriptedWindow();
        using var host = Host(window);
        // Centred on the 1920 by 1080 monitor: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60.
        Assert.Equal(new ScreenRect(690, 60, 540, 960), window.rect);
        Assert.True(window.fullscreen);
        Assert.Contains(host.log.lines, l => l.Contains("off every monitor"));
    }

    [Fact]
    public void An_icon_that_does_not_decode_leaves_the_default_with_a_log_line()
    {
        var window = new ScriptedWindow { iconDecodes = false };
        using var host = Host(window);
        Assert.Contains(host.log.lines, l => l.Contains("no window icon"));
    }

    /// <summary>A window that plays a list of frames, then asks to close; it records what the host made it do.</summary>
    sealed class ScriptedWindow : IWindowBackend
    {
        public readonly record struct Frame(bool focused = true, bool minimised = false, bool f11 = false, ScreenRect? moveTo = null);

        public List<Frame> frames = [];
        /// <summary>
        /// Starts one before the list, because the first read of closeRequested steps it to 0.
        /// </summary>
        int _frame = -1;
        /// <summary>
        /// Reads before the loop starts or after the script ends get a default frame instead of an
        /// index out of range.
        /// </summary>
        Frame current => _frame >= 0 && _frame < frames.Count ? frames[_frame] : new Frame();

        public WindowSettings? opened;
        public int frameCap;
        public (int, int) minSize;
        public string? icon;
        public bool iconDecodes = true;
        public bool disposed;
        public int waits;
        public ScreenRect rect = new(10, 10, 540, 960);
        public bool fullscreen { get; private set; }
        public readonly RecordingAudio audio = new();

        public void Prepare(string contentRoot, Log log) { }

        public void Open(WindowSettings settings, bool vsync, int frameCap, int minWidth, int minHeight)
        {
            opened = settings;
            this.frameCap = frameCap;
            minSize = (minWidth, minHeight);
        }

        public bool SetIcon(string path)
        {
            icon = path;
            return iconDecodes;
        }

        public IFrameRenderer CreateRenderer() => new NullFrameRenderer();
        public Func<IAudioDevice>? opening;
        /// <summary>
        /// Without an opening script the recording device is handed over at once. A script may wait
        /// or throw in its place.
        /// </summary>
        public IAudioDevice OpenAudio(Log log) => opening?.Invoke() ?? audio;
        public IClipboard clipboard { get; } = new MemoryClipboard();

        // Each pass of the host's loop asks first whether to close: that is where the script moves on.
        public bool closeRequested
        {
            // Reading this has an effect: it advances the script and applies the frame's move
            // before anything else in the pass looks at the window. With n frames the read
            // numbered n + 1 returns true. A second read within one pass would skip a frame.
            get
            {
                _frame++;
                if (current.moveTo is { } to) rect = to;
                return _frame >= frames.Count;
            }
        }

        public bool minimised => current.minimised;
        public bool focused => current.focused;
        /// <summary>
        /// Only counts and returns at once, so minimised frames cost the test no real time.
        /// </summary>
        public void Wait(double seconds) => waits++;
        /// <summary>
        /// Made afresh from the current script entry, so F11 is down only in the frame that asks
        /// for it, and the size follows any move.
        /// </summary>
        public InputFrame PollInput() => new() { windowSize = new(rect.width, rect.height), keysPressed = current.f11 ? InputKeys.F11 : InputKeys.None };
        public void ToggleFullscreen() => fullscreen = !fullscreen;
        public ScreenRect windowRect => rect;
        public void Place(ScreenRect placed) => rect = placed;
        public ScreenRect[] Monitors() => [Monitor];
        public (int width, int height) renderSize => (rect.width, rect.height);
        public void BeginFrame() { }
        public void Present() { }
        public bool SaveScreenshot(string path, Action draw) => false;
        public void Dispose() => disposed = true;
    }

    sealed class RecordingAudio : IAudioDevice
    {
        /// <summary>
        /// Kept in order, with repeats, so a test can compare the whole sequence of calls.
        /// </summary>
        public readonly List<string> calls = [];
        readonly SilentAudioDevice _silent = new();
        public IAudioVoice CreateVoice(AudioClip clip) => _silent.CreateVoice(clip);
        public void Update(float deltaTime) { }
        public void Suspend() => calls.Add("suspend");
        public void Resume() => calls.Add("resume");
        public void Dispose() { }
    }
}
