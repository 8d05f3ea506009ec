using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Runner;

namespace Korvelle.UI;

/// <summary>
/// Pauses a run in play: from the HUD's pause control (Escape, P, the gamepad's Start) or when the player looks away
/// from the window. While paused, game time stands still (so physics, routines and steering do too), every sound is
/// held, and the pause panel covers the run until the player resumes it or goes home.
/// </summary>
public class PauseController : Behaviour
{
    public static PauseController instance = null!;

    public SceneObject pausePanel = null!;
    public SceneObject pauseButton = null!;

    float _timeScaleBefore = 1f;

    public bool paused { get; private set; }

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(this);
    }

    public override void Update()
    {
        bool inPlay = RunInPlay();
        if (host.attentionLost && inPlay && !paused) Pause();
        pauseButton.SetActive(inPlay && !paused);
    }

    /// <summary>From the tap to play until the run ends: the tutorial's wait and the run itself.</summary>
    static bool RunInPlay()
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        return PlayerController.instance.player.activeSelf && (gm.gameHasStarted || ui.tutorialPanel.activeSelf);
    }

    /// <summary>Pauses the run if one is in play; elsewhere nothing.</summary>
    public void PauseIfInPlay()
    {
        if (RunInPlay()) Pause();
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        _timeScaleBefore = time.timeScale;
        time.timeScale = 0f;
        AudioManager.instance.Hold();
        pausePanel.SetActive(true);
        pauseButton.SetActive(false);
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        pausePanel.SetActive(false);
        time.timeScale = _timeScaleBefore;
        AudioManager.instance.Release();
    }

    /// <summary>Leaves the paused run for the home screen; the scene reload ends the run and its sounds.</summary>
    public void Home()
    {
        paused = false;
        GameManager.instance.BackToHome();
    }
}
