using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Hosting;

/// <summary>What every host needs to start: where files live, the seed, the content folder and the scene to build.</summary>
public sealed class HostOptions
{
    public required DataFolders folders;
    public required Action<GameScene> buildScene;
    public ulong seed = 1;
    public string contentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>Where warnings and errors are echoed; null for nowhere.</summary>
    public TextWriter? logEcho = Console.Error;
    /// <summary>Keep log lines in memory too (tests read them).</summary>
    public bool keepLogLines;
    /// <summary>What writes the pictures the game hands on (the share); without one there is no picture to hand on.</summary>
    public IImageEncoder? imageEncoder;
}

/// <summary>
/// The frame loop shared by the window and the headless host. One frame: input, physics (scene systems),
/// Start and Update in creation order, routines, deferred destructions, scene reload, drawing, preference write.
/// </summary>
public abstract class GameHost : IDisposable
{
    readonly Action<GameScene> _buildScene;
    readonly IImageEncoder? _imageEncoder;
    bool _reloadRequested;
    bool _disposed;
    DeviceServices? _services;
    readonly DataFolderLock _lock;
    readonly Stopwatch _wall = Stopwatch.StartNew();

    protected GameHost(HostOptions options)
    {
        folders = options.folders;
        folders.Prepare();
        // Before anything in the folder is read or tidied: a second copy must not even remove the first one's temp files.
        _lock = DataFolderLock.Take(folders.persistent);
        try { log = new Log(folders.logFile, options.logEcho, options.keepLogLines); }
        catch
        {
            _lock.Dispose();
            throw;
        }
        if (_lock.warning != null) log.Warn(_lock.warning);
        foreach (var note in folders.notes) log.Warn(note);
        foreach (var name in AtomicFile.RemoveStaleTempFiles(folders.persistent))
            log.Info($"removed '{name}', left by a write that was cut short");
        PhysicsCodeWarmUp.Begin(log);
        randomStreams = new RandomStreams(options.seed);
        resources = new Resources(options.contentRoot, log);
        // The file's read and its first parse go beside the rest of the start; the first use waits for them.
        var path = folders.preferencesFile;
        _prefsReading = Task.Run(() => new PreferenceStore(path, log));
        _buildScene = options.buildScene;
        _imageEncoder = options.imageEncoder;
        input = new TouchInput(bindings);
        focus = new FocusNavigator(bindings);
        scene = new GameScene(this);
    }

    public GameClock clock { get; } = new();
    public RandomStreams randomStreams { get; }
    public Resources resources { get; }
    public PreferenceStore prefs => _prefs ??= _prefsReading.GetAwaiter().GetResult();
    readonly Task<PreferenceStore> _prefsReading;
    PreferenceStore? _prefs;
    public DataFolders folders { get; }
    public Log log { get; }
    public GameScene scene { get; private set; }
    public FrameStats stats { get; } = new();
    public bool started { get; private set; }
    public double wallSeconds => _wall.Elapsed.TotalSeconds;
    /// <summary>Which keys and gamepad buttons do what; read from the preferences at the start.</summary>
    public InputBindings bindings { get; } = new();
    /// <summary>The touches of this frame, in reference-canvas pixels.</summary>
    public TouchInput input { get; }
    /// <summary>The player looked away from the window this frame (see <see cref="InputFrame.attentionLost"/>).</summary>
    public bool attentionLost { get; private set; }
    /// <summary>Keys and gamepad buttons pressed this frame, for what answers a key itself rather than through a control.</summary>
    public InputKeys keysPressed { get; private set; }
    /// <summary>Keys and gamepad buttons held at the end of this frame (Shift beside a key).</summary>
    public InputKeys keysDown { get; private set; }
    /// <summary>Which pointers pressed overlay controls this frame.</summary>
    public PointerRouter pointers { get; } = new();
    /// <summary>Where the keyboard's and the gamepad's focus is on the visible screen.</summary>
    public FocusNavigator focus { get; }
    /// <summary>Where audio sources sound; silent unless the window host opens a working sound device.</summary>
    public IAudioDevice audio { get; protected set; } = new SilentAudioDevice();
    /// <summary>Links, the device id, the local clock and the outside services' stand-ins.</summary>
    public DeviceServices services => _services ??= new DeviceServices(folders, log, headless, clock, randomStreams.services, _imageEncoder);

    /// <summary>True when no window, audio device or system opener may be used.</summary>
    public abstract bool headless { get; }

    /// <summary>
    /// Runs frames until the game quits or <paramref name="seconds"/> of game time have passed (without a limit, until
    /// it quits).
    /// </summary>
    public abstract void Run(double? seconds);

    /// <summary>Writes the current picture as a PNG to <paramref name="path"/>; false (logged) when it cannot.</summary>
    public abstract bool SaveScreenshot(string path);

    /// <summary>Set by the game (or the window's close button) to end the run after this frame.</summary>
    public bool quitRequested { get; set; }

    /// <summary>Adds its touches and keys to every frame's input (a built-in player); null for none.</summary>
    public IInputScript? inputScript;

    /// <summary>Sees the input that reached the game each frame (a run's recording); null for none.</summary>
    public IInputRecorder? inputRecorder;

    /// <summary>
    /// When set, gives each frame's real seconds instead of the host's own clock (a replay steps as its recording did).
    /// </summary>
    public Func<float>? frameSeconds;

    /// <summary>Raised at the end of every frame, after drawing; whatever watches the run from outside the scene.</summary>
    public event Action? FrameEnded;

    /// <summary>Builds the scene; its objects wake now and start on the first frame.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        bindings.Load(prefs, log);
        input.sensitivity = TouchInput.StoredSensitivity(prefs);
        if (_startingAhead is { } ahead)
        {
            _startingAhead = null;
            _startWaiting = true;
            ahead.GetAwaiter().GetResult();
            return;
        }
        // The install's id exists from the first start on (the services read or make it), not only once an ad asks.
        _ = services;
        BuildScene();
    }

    Task? _startingAhead;
    volatile bool _startWaiting;

    /// <summary>
    /// Makes the services, runs <paramref name="first"/>, builds the scene and, if there is still time, warms the physics
    /// engine's step up, on a worker thread, while the caller goes on opening its window; <see cref="Start"/> waits for
    /// it and throws what it threw. Until then the caller leaves the scene, the preferences and the services alone.
    /// </summary>
    protected void StartAhead(Action first)
    {
        _startingAhead = Task.Run(() =>
        {
            _ = services;
            first();
            BuildScene();
            // Worth it only while the window is still opening: the first frame's step would pay the same again.
            if (!_startWaiting) PhysicsWorld.WarmUp();
        });
    }

    void BuildScene() => scene.Batch(() => _buildScene(scene));

    /// <summary>Asks for the scene to be destroyed and built again at the end of this frame; static data survives.</summary>
    public void ReloadScene() => _reloadRequested = true;

    bool _sceneStarted;

    /// <summary>Runs one whole frame of <paramref name="realSeconds"/> real time.</summary>
    public void RunOneFrame(float realSeconds)
    {
        if (!started) Start();
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();

        clock.Advance(realSeconds);
        services.BeginFrame(scene);
        SampleInput();
        audio.Update(clock.deltaTime);
        scene.RunSystems(clock.deltaTime);
        scene.StartAndUpdate();
        _sceneStarted = true;
        scene.ResumeRoutines();
        scene.FlushDestroys();
        if (_reloadRequested) Reload();
        Draw();
        prefs.SaveIfDirty();
        FrameEnded?.Invoke();

        stats.Record(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - a0);
    }

    void Reload()
    {
        _reloadRequested = false;
        log.Info("reloading the scene");
        // A control that waited for a key to bind goes with its scene.
        bindings.capture = null;
        scene.Teardown();
        scene = new GameScene(this);
        _sceneStarted = false;
        BuildScene();
        OnSceneReloaded();
    }

    /// <summary>Lays the overlay out for the window, lets its controls take their presses, then feeds the touch model.</summary>
    void SampleInput()
    {
        var frame = ReadInput();
        if (inputScript != null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inputScript.Fill(ref frame);
            stats.AddPlayerBytes(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // A control waiting for a key to bind takes the next one, and nothing else sees it.
        if (bindings.capture is { } capture && frame.keysPressed != InputKeys.None)
        {
            bindings.capture = null;
            capture(InputBindings.Singles(frame.keysPressed).First());
            frame.keysPressed = InputKeys.None;
        }
        inputRecorder?.Record(clock.unscaledDeltaTime, frame);
        attentionLost = frame.attentionLost;
        keysPressed = frame.keysPressed;
        keysDown = frame.keysDown;
        var canvas = scene.GetSystem<OverlayCanvas>();
        canvas.Layout(frame.windowSize);
        // A scene's controls answer from its second frame on: before that its behaviours have not started and
        // nothing of it was on screen to aim at.
        if (_sceneStarted)
        {
            pointers.Route(frame, canvas);
            focus.Update(frame, canvas);
        }
        input.Update(frame, canvas.letterbox, pointers, clock.unscaledDeltaTime);
    }

    /// <summary>What the devices report for this frame; a host without devices reports nothing.</summary>
    protected virtual InputFrame ReadInput() => default;
    protected virtual void Draw() { }
    protected virtual void OnSceneReloaded() { }

    public JsonObject Report()
    {
        return new JsonObject
        {
            ["frames"] = stats.frames,
            ["gameSeconds"] = Math.Round(clock.timeAsDouble, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["frameMs"] = Times(stats.all),
            ["countedFrameMs"] = Times(stats.counted),
            ["allocatedBytesPerFrame"] = Math.Round(stats.allocatedBytesPerFrame, 1),
            ["allocation"] = new JsonObject
            {
                ["countedFrames"] = stats.countedFrames,
                ["quietFrames"] = stats.quietFrames,
                ["bytesPerQuietFrame"] = Math.Round(stats.bytesPerQuietFrame, 2),
                ["framesWithInstantiation"] = stats.instantiatingFrames,
                ["instantiations"] = stats.instantiations,
                ["bytesPerInstantiation"] = Math.Round(stats.bytesPerInstantiation, 1),
                ["bytesBesideInstantiationPerFrame"] = Math.Round(stats.bytesBesideInstantiationPerFrame, 1),
                ["playerBytesPerFrame"] = Math.Round(stats.playerBytesPerFrame, 2),
            },
            ["sceneObjects"] = scene.objectCount,
        };
    }

    static JsonObject Times(FrameTimeHistogram frames) => new()
    {
        ["mean"] = Math.Round(frames.mean, 4),
        ["p50"] = Math.Round(frames.Percentile(0.50), 4),
        ["p99"] = Math.Round(frames.Percentile(0.99), 4),
        ["max"] = Math.Round(frames.max, 4),
    };

    /// <summary>Writes any unsaved preferences, tears the scene down and, last, lets go of the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        FinishStartingAhead();
        prefs.SaveIfDirty();
        scene.Teardown();
        audio.Dispose();
        _services?.Dispose();
        DisposeDevices();
        log.Dispose();
        _lock.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeDevices() { }

    /// <summary>A host torn down before it started still lets the worker finish, so nothing is torn down under it.</summary>
    void FinishStartingAhead()
    {
        if (_startingAhead is not { } ahead) return;
        _startingAhead = null;
        try { ahead.GetAwaiter().GetResult(); }
        catch (Exception e) { log.Error($"building the scene failed: {e}"); }
    }
}
