using System.Collections;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Runner;
using Korvelle.Services;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;

namespace Korvelle.UI;

/// <summary>
/// The screen overlay's controller: the panels and widgets the game flow, the level set-up and the run switch and fill,
/// the black fade, tap to play, the level-complete and game-over routines with their delayed controls, next level, the
/// score display and the outfit palettes.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager instance = null!;

    const float FadeSeconds = 1.5f;
    const float LevelCompleteSeconds = 1f;
    const float NextLevelButtonSeconds = 2f;
    const float GameOverSeconds = 2f;
    const float GameOverCloseButtonSeconds = 4f;

    public SceneObject homePanel = null!;
    public SceneObject levelCompletePanel = null!;
    public SceneObject gameOverPanel = null!;
    public SceneObject shopPanel = null!;
    public SceneObject nextLevelCubeContainer = null!;
    public SceneObject tutorialPanel = null!;
    public SceneObject blackFG = null!;
    public SceneObject restartButton = null!;
    public SceneObject musicMuteIcon = null!;
    public SceneObject soundMuteIcon = null!;
    public SceneObject homeButton = null!;
    public SceneObject nextLevel = null!;
    public SceneObject gemsNextLevel = null!;
    public SceneObject watchAdButtonHomeUI = null!;
    public int score;
    public Text scoreText = null!;
    public Text shopScoreText = null!;
    public Text nextLevelText = null!;
    public Text shopText = null!;
    public Image nextLevelCubeImage = null!;
    public Slider slider = null!;
    public int targetProgress;
    public Material tshirt_mat = null!;
    public Material shorts_mat = null!;
    public Material glasses_mat = null!;

    public Color[] tshirtColor =
    [
        new(1f, 0.43f, 1f), new(1f, 0.6f, 0f), new(1f, 0.8f, 0f), new(0.5f, 1f, 0f),
        new(0f, 1f, 0.65f), new(0f, 0.9f, 1f), new(0f, 0.5f, 1f), new(0.2f, 0f, 1f),
        new(0.8f, 0f, 1f), new(1f, 0f, 0.5f), new(0.3f, 0.6f, 0.5f), new(0.3f, 0.4f, 0.6f),
    ];

    // Muted violet on even entries, black on odd ones.
    public Color[] shortsColor =
    [
        new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f), new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f),
        new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f), new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f),
        new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f), new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f),
    ];

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    /// <summary>Covers the screen for 1.5 seconds; each call is its own independent fade.</summary>
    public void ShowBlackFade() => StartCoroutine(FadeRoutine());

    IEnumerator FadeRoutine()
    {
        blackFG.SetActive(true);
        yield return new WaitSeconds(FadeSeconds);
        blackFG.SetActive(false);
    }

    /// <summary>The tap-to-play control: starts a run.</summary>
    public void StartGame()
    {
        AnalyticsController.instance.LogGeneralEvent("Tap_To_Play_Pressed");
        instance.homeButton.SetActive(true);
        homePanel.SetActive(false);
        GameManager.instance.StartGame();
    }

    /// <summary>The level-complete screen's next-level control.</summary>
    public void NextLevel()
    {
        nextLevel.SetActive(false);
        time.timeScale = 1f;
        var gm = GameManager.instance;
        gm.LoadNextLevel();
        // Still the number of the level just won: the transition advances it half a second later.
        if (gm.currentLevel > 2) AdManager.instance.ShowInterstitialAd();
    }

    /// <summary>
    /// A won level: the panel a second later, its controls two seconds after that, and the tower keeps only its
    /// character. Started by the runner on an object of its own.
    /// </summary>
    public IEnumerator LevelComplete()
    {
        yield return new WaitSeconds(LevelCompleteSeconds);
        levelCompletePanel.SetActive(true);
        StartCoroutine(ShowNextLevelButton());
        var tower = PlayerController.instance.collectibleTower.transform;
        int count = tower.childCount;
        for (int i = 1; i < count; i++) Destroy(tower.GetChild(i).gameObject);
    }

    public IEnumerator ShowNextLevelButton()
    {
        yield return new WaitSeconds(NextLevelButtonSeconds);
        if (!levelCompletePanel.activeSelf) yield break;
        nextLevel.SetActive(true);
        gemsNextLevel.SetActive(true);
    }

    /// <summary>A lost run: the interstitial and the game-over panel two seconds later, then its restart control in time.</summary>
    public IEnumerator CheckGameOver()
    {
        yield return new WaitSeconds(GameOverSeconds);
        AdManager.instance.ShowInterstitialAd();
        gameOverPanel.SetActive(true);
        // Nothing else reveals the restart control, so it is timed from the panel's appearance.
        StartCoroutine(ShowGameOverCloseButton());
    }

    public IEnumerator ShowGameOverCloseButton()
    {
        yield return new WaitSeconds(GameOverCloseButtonSeconds);
        instance.restartButton.SetActive(true);
    }

    /// <summary>The home screen's shop control.</summary>
    public void OpenShop()
    {
        ShowBlackFade();
        AnalyticsController.instance.LogGeneralEvent("Shop_Opened");
        shopPanel.SetActive(true);
    }

    /// <summary>The shop's close control, beside the shop manager's own close, which rebuilds the home screen.</summary>
    public void CloseShop()
    {
        AnalyticsController.instance.LogGeneralEvent("Shop_Closed");
        shopPanel.SetActive(false);
    }

    /// <summary>Shows the coin score on both labels (cut to one decimal of thousands from 1000 on) and stores it.</summary>
    public void UpdateScore()
    {
        string label = score >= 1000 ? $"{score / 1000}.{score / 100 % 10}k" : score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        scoreText.text = label;
        shopScoreText.text = label;
        prefs.SetInt(PrefKeys.CurrentScore, score);
    }
}
