using System.Text.Json.Nodes;
using Korvelle.Game;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Replays;
using Korvelle.Platform.Storage;
using Korvelle.Runner;
using Korvelle.Shop;
using Korvelle.UI;

namespace Korvelle.Replays;

/// <summary>
/// Plays a recorded run again on a host of its own, whose data folder holds the preferences the run started from:
/// once the home screen is up it sets the random streams and the physics world's unstepped time as they stood at tap
/// to play and starts the run where in a frame, and in a frame as long, as the tap-to-play control did; then it gives
/// every frame the recorded time step and input. After every frame it compares the play's fingerprint, and at the end
/// the coins, the stack and the cubes lost; then the host quits.
/// </summary>
public sealed class ReplayPlayback : IInputScript
{
    /// <summary>A fresh start shows the home screen within this; longer means it never will.</summary>
    const int MaxWarmUpFrames = 1200;
    /// <summary>Frames a fresh start idles first, past its fade, like a player who looks before tapping.</summary>
    const int MinWarmUpFrames = 30;
    /// <summary>In the window the run's end stays on screen this many frames (or until Escape) before the window closes.</summary>
    const int LingerFrames = 180;

    readonly GameHost _host;
    readonly Recording _run;
    readonly InputFrameReader _reader;
    InputFrame _frame;
    bool _playing;
    // _played counts the recorded frames handed out; the tap's own frame is frame 0.
    int _warmUp, _played, _checked, _firstMismatch = -1, _linger;
    StackTally _stack;

    public ReplayPlayback(GameHost host, Recording run)
    {
        _host = host;
        _run = run;
        _reader = new InputFrameReader(run.frames);
        host.inputScript = this;
        host.frameSeconds = NextSeconds;
        host.FrameEnded += Observe;
    }

    public bool done { get; private set; }
    /// <summary>Why the playback could not run to the end, or null.</summary>
    public string? failure { get; private set; }
    public bool matched => done && failure == null && _firstMismatch < 0 && EndMatches();
    int _endScore, _endCubes;
    bool _endWon;

    /// <summary>
    /// Reads and checks a replay file for this content and run logic; false with one line saying why it cannot be
    /// played (not a replay, damaged, or recorded on other content or by other rules).
    /// </summary>
    public static bool TryLoad(string path, string contentRoot, out Recording run, out string reason)
    {
        run = new Recording();
        if (!ReplayFileRead.TryRead(path, out var bytes, out reason)) return false;
        try { run = Recording.Parse(bytes); }
        catch (InvalidDataException e)
        {
            reason = $"'{path}' cannot be played: {e.Message}";
            return false;
        }
        if (run.runLogic != RunLogic.Version)
        {
            reason = $"'{path}' was recorded by run logic {run.runLogic}; this game plays by run logic {RunLogic.Version}";
            return false;
        }
        ulong content = ContentIdentity.Of(contentRoot);
        if (run.contentIdentity != content)
        {
            reason = $"'{path}' was recorded on other content (levels, pieces or skins {run.contentIdentity:x16}, here {content:x16})";
            return false;
        }
        return true;
    }

    /// <summary>A fresh data folder holding the preferences and the shop the run started from; the caller removes it.</summary>
    public static string PrepareFolder(Recording run)
    {
        var folder = ScratchFolder.Make("replay");
        File.WriteAllBytes(Path.Combine(folder, "prefs.json"), run.preferences);
        if (run.shopSave.Length > 0)
        {
            Directory.CreateDirectory(Path.Combine(folder, ShopManager.SaveFolderName));
            File.WriteAllBytes(Path.Combine(folder, ShopManager.SaveFolderName, ShopManager.SaveFileName), run.shopSave);
        }
        return folder;
    }

    /// <summary>
    /// Before the run, frames as long as the one the run started in, so the clock reads as it did at tap to play;
    /// then the recorded frames.
    /// </summary>
    float NextSeconds()
    {
        if (!_playing) return _run.startFrameSeconds;
        if (done) return HeadlessHost.FrameSeconds;
        if (_reader.atEnd)
        {
            Fail($"the recorded frames end after frame {_played} of {_run.frameCount}");
            return HeadlessHost.FrameSeconds;
        }
        try
        {
            _reader.Read(out float seconds, out _frame);
            _played++;
            return seconds;
        }
        catch (InvalidDataException e)
        {
            Fail($"the recorded frames are damaged: {e.Message}");
            return HeadlessHost.FrameSeconds;
        }
    }

    /// <summary>
    /// The recorded input replaces the devices'; Escape on the devices still ends the watching. The run starts here, in
    /// the frame's input, as a tap on the control starts it: before that frame's physics and updates, which the
    /// recording's first frame went through too.
    /// </summary>
    public void Fill(ref InputFrame frame)
    {
        if (frame.WasPressed(InputKeys.Escape))
        {
            if (done) _host.quitRequested = true;
            else Fail("stopped before the end");
        }
        if (!_playing && !done && _warmUp >= MinWarmUpFrames && HomeIsUp()) Begin();
        // Before the run and past its end nothing is pressed: the watcher's hands never reach the game.
        if (_played > 0 && !done) frame = _frame;
        else frame = new InputFrame { windowSize = _played > 0 ? _frame.windowSize : frame.windowSize };
    }

    void Observe()
    {
        if (done)
        {
            if (--_linger <= 0) _host.quitRequested = true;
            return;
        }
        if (!_playing)
        {
            if (++_warmUp >= MaxWarmUpFrames) Fail("the home screen never came up to start the run from");
            return;
        }
        if (PlayerController.instance is { destroyed: false } runner) _stack.Observe(runner.collectibleTower.transform.childCount - 1);
        if (_played < _run.frameStates.Length)
        {
            if (RunRecorder.FrameState(_host, _played) != _run.frameStates[_played] && _firstMismatch < 0) _firstMismatch = _played;
            _checked++;
        }
        if (_played < _run.frameCount) return;
        var ui = UIManager.instance;
        _endScore = ui.score;
        _endCubes = PlayerController.instance.collectibleTower.transform.childCount - 1;
        _endWon = ui.levelCompletePanel.activeSelf;
        Finish();
    }

    bool HomeIsUp()
    {
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        return ui is { destroyed: false } && gm is { destroyed: false } && ui.scene == _host.scene
            && ui.homePanel.activeInHierarchy && gm.track.transform.childCount > 0
            && !_host.services.consent.isShowing && _host.services.ads.onScreen == null;
    }

    void Begin()
    {
        var streams = _host.randomStreams;
        streams.rules.state = _run.rulesState;
        streams.effects.state = _run.effectsState;
        streams.services.state = _run.servicesState;
        _host.scene.GetSystem<PhysicsWorld>().pendingSeconds = _run.physicsPending;
        ShowRecordedLooks();
        _playing = true;
        UIManager.instance.StartGame();
    }

    /// <summary>The level here was set up with looks of its own; the run is watched in the ones it was played in.</summary>
    void ShowRecordedLooks()
    {
        var ui = UIManager.instance;
        ui.tshirt_mat.color = _run.shirt;
        ui.shorts_mat.color = _run.shorts;
        ui.glasses_mat.color = _run.glasses;
        if (SkyboxManager.instance is { destroyed: false } skies) skies.Show(_run.sky);
    }

    bool EndMatches() => _endScore == _run.endScore && _endCubes == _run.endCubes && _endWon == _run.won
        && _stack.peak == _run.peakCubes && _stack.lost == _run.cubesLost;

    void Fail(string why)
    {
        failure ??= why;
        Finish();
    }

    void Finish()
    {
        done = true;
        _linger = _host.headless || failure != null ? 0 : LingerFrames;
        if (_linger == 0) _host.quitRequested = true;
    }

    /// <summary>The report's "replay" key: whether the playback matched, and what it compared.</summary>
    public JsonObject Report()
    {
        var report = new JsonObject
        {
            ["matched"] = matched,
            ["frames"] = _played,
            ["recordedFrames"] = _run.frameCount,
            ["checkpoints"] = _checked,
            ["recordedCheckpoints"] = _run.frameStates.Length,
            ["firstMismatchFrame"] = _firstMismatch,
            ["level"] = _run.currentLevel,
            ["won"] = new JsonObject { ["recorded"] = _run.won, ["played"] = _endWon },
            ["coins"] = new JsonObject { ["recorded"] = _run.coins, ["played"] = _endScore - _run.startScore },
            ["endCubes"] = new JsonObject { ["recorded"] = _run.endCubes, ["played"] = _endCubes },
            ["peakCubes"] = new JsonObject { ["recorded"] = _run.peakCubes, ["played"] = _stack.peak },
            ["cubesLost"] = new JsonObject { ["recorded"] = _run.cubesLost, ["played"] = _stack.lost },
        };
        if (failure != null) report["failure"] = failure;
        return report;
    }
}
