using System.Diagnostics;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Runner;
using Korvelle.UI;

namespace Korvelle.Autoplay;

/// <summary>
/// The built-in player. It acts only as a player's hands would: it taps away what covers the game (it accepts the
/// terms, closes interstitials, skips the rating prompt), presses the screen's main control (tap to play, next level,
/// restart) and steers with one finger dragged across the screen, planning from what it reads in the scene.
/// </summary>
public sealed class AutoPlayer : IInputScript
{
    /// <summary>Where the finger goes down: low on the screen, clear of every control.</summary>
    static readonly Vector2 FingerStart = new(OverlayCanvas.Width / 2f, 1500f);
    const float FingerEdge = 80f;
    /// <summary>The steering target snaps to the chosen x within this distance, so a held finger rests.</summary>
    const float CloseEnough = 0.01f;

    readonly GameHost _host;
    readonly RoutePlanner _planner = new();
    bool _fingerDown;
    Vector2 _finger;
    /// <summary>A finger went down on a covering control last frame and lifts now.</summary>
    bool _tapping;

    /// <param name="homeWait">
    /// Seconds to leave the first home screen alone before tapping to play, as a person looks at it first: that many
    /// 1/60 s frames, each taking its 1/60 s of real time in a headless host too, so the wait is as long as in the
    /// window and the same seed plays the same run.
    /// </param>
    public AutoPlayer(GameHost host, double homeWait = 0)
    {
        _host = host;
        _homeFramesLeft = (int)Math.Round(homeWait * 60);
    }

    int _homeFramesLeft;
    long _lastPacedFrame;

    public void Fill(ref InputFrame frame)
    {
        if (TapAway(ref frame)) return;
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        var runner = PlayerController.instance;
        if (ui is not { destroyed: false } || gm is not { destroyed: false } || runner is not { destroyed: false } || ui.scene != _host.scene)
        {
            _fingerDown = false;
            return;
        }
        // Like a person, it waits until the level is there to be seen; it skips the rating prompt (Escape works once its
        // skip control shows), for rating would leave the prompt over the next-level control.
        if (ui.ratingPanel.activeSelf) frame.keysPressed |= _host.bindings[InputAction.Back];
        else if (gm.track.transform.childCount > 0 && ShowsMainControl(ui) && !WaitingAtHome(ui)) frame.keysPressed |= _host.bindings[InputAction.Press];

        var tower = runner.collectibleTower.transform;
        if (!gm.gameHasStarted || gm.gameComplete || tower.childCount <= 1)
        {
            _fingerDown = false;
            return;
        }
        Steer(ref frame, runner, tower.childCount - 1);
    }

    /// <summary>
    /// Taps the control that clears whatever covers the game, a finger down on it this frame and lifted the next (the
    /// press that clicks); true while it does, so nothing else is pressed meanwhile.
    /// </summary>
    bool TapAway(ref InputFrame frame)
    {
        if (_tapping)
        {
            _tapping = false;
            return true;
        }
        var control = Covering();
        if (control == null || !OverlayCanvas.TryResolve(control, out var rect)) return false;
        _fingerDown = false;
        _tapping = true;
        var window = frame.windowSize == Vector2.Zero ? OverlayCanvas.referenceSize : frame.windowSize;
        frame.AddTouchPoint(1, Letterbox.Fit(window).CanvasToWindow(rect.center));
        return true;
    }

    /// <summary>The control to tap now, if anything covers the game. A rewarded video has none: its backdrop takes the
    /// player's presses until it ends by itself.</summary>
    SceneObject? Covering()
    {
        var services = _host.services;
        if (services.consent.isShowing) return _host.scene.Find(ConsentDialog.AcceptName);
        if (services.ads.onScreen is InterstitialAd) return _host.scene.Find(AdNetwork.InterstitialCloseName);
        var ui = UIManager.instance;
        if (ui is { destroyed: false } && ui.ratingCloseButton is { activeInHierarchy: true } skip) return skip;
        return null;
    }

    bool WaitingAtHome(UIManager ui)
    {
        if (_homeFramesLeft <= 0 || !ui.homePanel.activeInHierarchy) return false;
        _homeFramesLeft--;
        if (_host.headless) Pace();
        return true;
    }

    /// <summary>Sleeps out the rest of a 1/60 s frame since the last paced one.</summary>
    void Pace()
    {
        long now = Stopwatch.GetTimestamp();
        var left = TimeSpan.FromSeconds(HeadlessHost.FrameSeconds) - Stopwatch.GetElapsedTime(_lastPacedFrame, now);
        if (_lastPacedFrame != 0 && left > TimeSpan.Zero) Thread.Sleep(left);
        _lastPacedFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>Tap to play on the home screen, next level once it shows, restart once it shows.</summary>
    static bool ShowsMainControl(UIManager ui) =>
        (ui.homePanel.activeInHierarchy && !ui.levelCompletePanel.activeSelf && !ui.gameOverPanel.activeSelf)
        || ui.nextLevel.activeInHierarchy
        || ui.restartButton.activeInHierarchy;

    void Steer(ref InputFrame frame, PlayerController runner, int cubes)
    {
        var at = runner.transform.position;
        float min = runner.minPathBound + runner.cubeSize * 0.5f, max = runner.maxPathBound - runner.cubeSize * 0.5f;
        float goal = _planner.Choose(at.X, at.Z, cubes, min, max);
        float frameTime = MathF.Max(_host.clock.deltaTime, 1f / 240f);
        // The controller aims at x + drag × frame time; a drag of this many pixels aims exactly at the goal.
        float drag = MathF.Abs(goal - at.X) < CloseEnough ? 0f : (goal - at.X) / frameTime;

        if (!_fingerDown || _finger.X + drag < FingerEdge || _finger.X + drag > OverlayCanvas.Width - FingerEdge)
        {
            // Down in the middle; the drag starts on the next frame. A finger near the edge is lifted first.
            if (_fingerDown)
            {
                _fingerDown = false;
                return;
            }
            _fingerDown = true;
            _finger = FingerStart;
        }
        else _finger.X += drag;

        var window = frame.windowSize == Vector2.Zero ? OverlayCanvas.referenceSize : frame.windowSize;
        frame.AddTouchPoint(0, Letterbox.Fit(window).CanvasToWindow(_finger));
    }
}
