using Korvelle.Game;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Replays;
using Korvelle.Platform.Timing;
using Korvelle.Runner;
using Korvelle.UI;

namespace Korvelle.Replays;

/// <summary>
/// Records every run of a host, from tap to play to level complete or game over, and hands each ended run to
/// <see cref="finished"/>. A run left for the home screen (a reload) is dropped. Its buffers are made once and only
/// double when a run outgrows them: a frame of recording allocates nothing.
/// </summary>
public sealed class RunRecorder : IInputRecorder, IDisposable
{
    const int MaxGhostSamples = 1 << 16;

    readonly GameHost _host;
    readonly ulong _content;
    // Each buffer starts under the runtime's large-object size: taking 1.4 MiB of large objects at start-up set off a
    // full collection in the first frame. About two minutes of input and four and a half of the rest fit before the
    // first doubling.
    readonly InputFrameWriter _frames = new(capacity: 1 << 16);
    GhostSample[] _ghost = new GhostSample[1 << 12];
    uint[] _states = new uint[1 << 14];
    int _ghostCount, _stateCount;
    Recording? _run;
    GameManager? _manager;
    StackTally _stack;

    public RunRecorder(GameHost host)
    {
        _host = host;
        _content = ContentIdentity.Of(host.resources.contentRoot);
        host.inputRecorder = this;
        host.FrameEnded += Observe;
        GameManager.RunStarting += OnRunStarting;
    }

    /// <summary>Called with every run that reached its end.</summary>
    public event Action<Recording>? finished;

    public bool recording => _run != null;

    void OnRunStarting(GameManager gm)
    {
        if (gm.scene != _host.scene) return;
        var streams = _host.randomStreams;
        var ui = UIManager.instance;
        _run = new Recording
        {
            contentIdentity = _content,
            runLogic = RunLogic.Version,
            currentLevel = gm.currentLevel,
            levelNo = gm.levelNo,
            roundNo = gm.roundNo,
            levelIndex = gm.levelIndex,
            startScore = ui.score,
            skin = gm.cubePrefab,
            rulesState = streams.rules.state,
            effectsState = streams.effects.state,
            servicesState = streams.services.state,
            physicsPending = _host.scene.GetSystem<PhysicsWorld>().pendingSeconds,
            startFrameSeconds = _host.clock.unscaledDeltaTime,
            shirt = ui.tshirt_mat.color,
            shorts = ui.shorts_mat.color,
            glasses = ui.glasses_mat.color,
            sky = Shop.SkyboxManager.instance is { destroyed: false } skies ? skies.shown : -1,
            preferences = _host.prefs.Snapshot(),
            shopSave = ShopSave(),
        };
        _manager = gm;
        _frames.Clear();
        _ghostCount = _stateCount = 0;
        _stack = default;
    }

    /// <summary>The shop's save file now; none (logged) when it cannot be read, and the replay's shop starts afresh.</summary>
    byte[] ShopSave()
    {
        if (Shop.ShopManager.instance is not { destroyed: false } shop || !File.Exists(shop.userDataPath)) return [];
        try { return File.ReadAllBytes(shop.userDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.log.Warn($"the run's replay starts without the shop's save file: {e.Message}");
            return [];
        }
    }

    public void Record(float realSeconds, in InputFrame frame)
    {
        if (_run != null) _frames.Write(realSeconds, frame);
    }

    void Observe()
    {
        if (_run is not { } run) return;
        var gm = _manager!;
        if (gm.destroyed || gm.scene != _host.scene)
        {
            _run = null;
            return;
        }
        int n = _frames.frames;
        var tower = PlayerController.instance.collectibleTower.transform;
        int cubes = tower.childCount - 1;
        _stack.Observe(cubes);
        if (n % Recording.GhostEvery == 0 && _ghostCount < MaxGhostSamples)
        {
            if (_ghostCount == _ghost.Length) Array.Resize(ref _ghost, 2 * _ghost.Length);
            _ghost[_ghostCount++] = new GhostSample(tower.position, cubes);
        }
        if (_stateCount == _states.Length) Array.Resize(ref _states, 2 * _states.Length);
        _states[_stateCount++] = FrameState(_host, n);

        var ui = UIManager.instance;
        bool won = ui.levelCompletePanel.activeSelf;
        if (!won && !ui.gameOverPanel.activeSelf) return;
        run.won = won;
        run.endScore = ui.score;
        run.endCubes = cubes;
        run.peakCubes = _stack.peak;
        run.cubesLost = _stack.lost;
        run.frameCount = n;
        run.frames = _frames.written.ToArray();
        run.frameStates = _states.AsSpan(0, _stateCount).ToArray();
        run.ghost = _ghost.AsSpan(0, _ghostCount).ToArray();
        _run = null;
        finished?.Invoke(run);
    }

    /// <summary>
    /// The play's fingerprint after <paramref name="frames"/> frames of a run, what a playback must match at that frame:
    /// the frame count, the rules stream and <see cref="RunStateHash.FoldPlay"/>. 32 bits keep a minute of play to
    /// 14 KiB; a drift goes unseen at a frame once in four billion, and it goes on showing in the frames after.
    /// </summary>
    public static uint FrameState(GameHost host, int frames)
    {
        var hash = new FrameHash();
        hash.Add(frames);
        hash.Add(host.randomStreams.rules.state);
        RunStateHash.FoldPlay(host, ref hash);
        return (uint)(hash.value >> 32);
    }

    public void Dispose()
    {
        GameManager.RunStarting -= OnRunStarting;
        _host.FrameEnded -= Observe;
        if (_host.inputRecorder == this) _host.inputRecorder = null;
    }
}
