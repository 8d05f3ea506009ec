using System.Collections;
using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;
using Korvelle.Runner;
using Korvelle.Services;

namespace Korvelle.UI;

/// <summary>
/// The screen overlay's controller: it holds every panel, control, icon and label, switches them as the game moves
/// between its screens, reveals some controls after fixed delays, covers transitions with the black fade, and once
/// per frame turns the level-complete rays, advances the round progress and refreshes the daily-reward control.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager instance = null!;

    const float FadeSeconds = 1.5f;
    static readonly WaitSeconds LevelCompleteWait = new(1f);
    static readonly WaitSeconds NextLevelButtonWait = new(2f);
    static readonly WaitSeconds GameOverWait = new(2f);
    const float GameOverCloseButtonSeconds = 4f;
    const float RatingCloseDelay = 3f;
    const float RaysDegreesPerSecond = 10f;
    const float ProgressPerSecond = 35f;
    public const string GrabRewardText = "GRAB YOUR REWARD!";

    public SceneObject homePanel = null!;
    public SceneObject levelCompletePanel = null!;
    public SceneObject ratingPanel = null!;
    public SceneObject gameOverPanel = null!;
    public SceneObject settingPanel = null!;
    public SceneObject rewardUI = null!;
    public SceneObject shopPanel = null!;
    public SceneObject nextLevelCubeContainer = null!;
    public SceneObject tutorialPanel = null!;
    public SceneObject blackFG = null!;
    public Image PreviewRays = null!;
    public RectLayout? previewRaysRect;
    public SceneObject restartButton = null!;
    public SceneObject ratingCloseButton = null!;
    public SceneObject musicMuteIcon = null!;
    public SceneObject soundMuteIcon = null!;
    public SceneObject homeButton = null!;
    public SceneObject musicIcon = null!;
    public SceneObject soundIcon = null!;
    public SceneObject dailyRewardBtn = null!;
    public SceneObject nextLevel = null!;
    public SceneObject gemsNextLevel = null!;
    public SceneObject watchAdButtonHomeUI = null!;
    /// <summary>The controls of the level-complete screen and of the rating prompt over it, which leave together.</summary>
    public ControlGroup levelCompleteControls = null!;
    public ControlGroup ratingControls = null!;
    public int score;
    public Text scoreText = null!;
    public Text shopScoreText = null!;
    /// <summary>The "+N" that rises from the coin pill at every gain, and its animation.</summary>
    public Text coinGainText = null!;
    public Animator? coinGainAnimator;
    /// <summary>The level-complete screen's line of the coins the level brought.</summary>
    public Text levelCoinsText = null!;
    public Text nextLevelText = null!;
    public Text shopText = null!;
    public Animator? dailyRewardAnimator;
    public Text dailyRewardBtnText = null!;
    public Image nextLevelCubeImage = null!;
    public Image cubeProgress = null!;
    public Slider slider = null!;
    public Text sliderValue = null!;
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

    // The level whose level-complete hand-off has begun: the closing object's ending starts it a second time.
    int _handedOffLevel = -1;

    // The countdown label is rebuilt only when its whole second changes, so the home screen allocates nothing per frame.
    long _shownCountdownSecond = long.MinValue;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    public override void Start()
    {
        dailyRewardAnimator = dailyRewardBtn.GetComponent<Animator>();
        previewRaysRect = PreviewRays.GetComponent<RectLayout>();
        PayRewardLostAtClose();
    }

    public override void Update()
    {
        if (levelCompletePanel.activeSelf)
        {
            if (previewRaysRect != null) previewRaysRect.rotation += RaysDegreesPerSecond * time.deltaTime;
            AdvanceProgress();
        }
        RefreshDailyReward();
    }

    /// <summary>Covers the screen for 1.5 seconds; each call is its own independent fade.</summary>
    public void ShowBlackFade() => StartCoroutine(FadeRoutine());

    IEnumerator FadeRoutine()
    {
        blackFG.SetActive(true);
        // Its look starts dark again, also when an earlier fade still holds the cover up.
        blackFG.GetComponent<Animator>()?.SetTrigger(Triggers.Fade);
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
    /// The transition to the next level has begun: the screen's controls stop answering, so a claim pressed in its
    /// last half second cannot start a video that would pay after the level has moved on.
    /// </summary>
    public void LeaveLevelComplete()
    {
        levelCompleteControls.answers = false;
        ratingControls.answers = false;
    }

    public void OpenSettingPanel()
    {
        ShowBlackFade();
        settingPanel.SetActive(true);
    }

    public void CloseSettingPanel()
    {
        ShowBlackFade();
        settingPanel.SetActive(false);
    }

    public void OpenShop()
    {
        ShowBlackFade();
        AnalyticsController.instance.LogGeneralEvent("Shop_Opened");
        shopPanel.SetActive(true);
    }

    public void CloseShop()
    {
        AnalyticsController.instance.LogGeneralEvent("Shop_Closed");
        shopPanel.SetActive(false);
    }

    /// <summary>
    /// A won level: the panel a second later, its controls two seconds after that, and the tower keeps only its
    /// character. Started by the runner on an object of its own; a second start for the same level (the closing
    /// object's ending reports the win twice) does nothing, so the player gets one panel and one transition.
    /// </summary>
    public IEnumerator LevelComplete()
    {
        int level = GameManager.instance.currentLevel;
        if (level == _handedOffLevel) yield break;
        _handedOffLevel = level;
        yield return LevelCompleteWait;
        levelCompletePanel.SetActive(true);
        StartCoroutine(ShowNextLevelButton());
        var tower = PlayerController.instance.collectibleTower.transform;
        int count = tower.childCount;
        for (int i = 1; i < count; i++) Destroy(tower.GetChild(i).gameObject);
    }

    public IEnumerator ShowNextLevelButton()
    {
        yield return NextLevelButtonWait;
        if (!levelCompletePanel.activeSelf) yield break;
        nextLevel.SetActive(true);
        gemsNextLevel.SetActive(true);
        showRatingCanvas();
    }

    /// <summary>Offers the rating prompt on the level-complete screens of levels 5, 10, 15… until the player rates or skips.</summary>
    public void showRatingCanvas()
    {
        var game = GameManager.instance;
        if (game.ratingClosed || game.ratingGiven != 0)
        {
            if (ratingPanel.activeSelf) ratingPanel.SetActive(false);
            levelCompletePanel.SetActive(true);
            homePanel.SetActive(false);
            return;
        }
        if (game.currentLevel >= 2 && game.currentLevel % 5 == 0 && !ratingPanel.activeSelf)
        {
            ratingCloseButton.SetActive(false);
            ratingPanel.SetActive(true);
            StartCoroutine(ShowRatingCloseButton());
        }
    }

    /// <summary>The skip control appears 3 seconds after the prompt, if the prompt is still up.</summary>
    public IEnumerator ShowRatingCloseButton()
    {
        yield return new WaitSeconds(RatingCloseDelay);
        if (ratingPanel.activeSelf) ratingCloseButton.SetActive(true);
    }

    /// <summary>A lost run: the interstitial and the game-over panel two seconds later, then its restart control in time.</summary>
    public IEnumerator CheckGameOver()
    {
        yield return GameOverWait;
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

    /// <summary>
    /// Changes the coin balance by <paramref name="change"/> (less than 0 to spend) and shows and stores it at once. Every
    /// change of <see cref="score"/> goes through here; only the start-up sets it, from the stored score.
    /// </summary>
    public void AddToScore(int change)
    {
        score += change;
        UpdateScore();
    }

    /// <summary>Shows the coin score on both labels (cut to one decimal of thousands from 1000 on) and stores it.</summary>
    public void UpdateScore()
    {
        string label = ScoreLabel.Of(score);
        scoreText.text = label;
        shopScoreText.text = label;
        prefs.SetInt(PrefKeys.CurrentScore, score);
    }

    /// <summary>
    /// Shows a gain as "+N" rising from the coin pill: from 1000 on the label is cut to hundreds, so a gain of a few
    /// coins may not change it, and the player still sees every coin that came in.
    /// </summary>
    public void ShowGain(int coins)
    {
        if (coins <= 0) return;
        coinGainText.text = "+" + coins;
        coinGainText.gameObject.SetActive(true);
        coinGainAnimator?.SetTrigger(Triggers.Gain);
    }

    /// <summary>The coins a won level brought, gems and bonus together, on the level-complete screen.</summary>
    public void ShowLevelCoins(int coins) => levelCoinsText.text = "+" + coins;

    public void IncrementProgress(int newProgress) => targetProgress = newProgress;

    /// <summary>The slider climbs toward the target at 35 points a second; the label and the fill show the whole points.</summary>
    void AdvanceProgress()
    {
        if (slider.value >= targetProgress) return;
        slider.value += ProgressPerSecond * time.deltaTime;
        int shown = (int)slider.value;
        sliderValue.text = shown + "%";
        cubeProgress.fillAmount = shown / 100f;
    }

    public void ToggleMusic()
    {
        var game = GameManager.instance;
        if (game.currentMusicStatus == Switches.Disabled)
        {
            AnalyticsController.instance.LogGeneralEvent("Music_Enabled");
            musicMuteIcon.SetActive(false);
            musicIcon.SetActive(true);
            game.currentMusicStatus = Switches.Enabled;
            AudioManager.instance.PlayMusicAll();
        }
        else
        {
            AnalyticsController.instance.LogGeneralEvent("Music_Disabled");
            musicMuteIcon.SetActive(true);
            musicIcon.SetActive(false);
            game.currentMusicStatus = Switches.Disabled;
            AudioManager.instance.PauseMusic(1);
        }
        prefs.SetString(PrefKeys.MusicStatus, game.currentMusicStatus);
    }

    public void ToggleSound()
    {
        var game = GameManager.instance;
        if (game.currentSoundStatus == Switches.Disabled)
        {
            AnalyticsController.instance.LogGeneralEvent("Sound_Enabled");
            soundMuteIcon.SetActive(false);
            soundIcon.SetActive(true);
            game.currentSoundStatus = Switches.Enabled;
        }
        else
        {
            AnalyticsController.instance.LogGeneralEvent("Sound_Disabled");
            soundMuteIcon.SetActive(true);
            soundIcon.SetActive(false);
            game.currentSoundStatus = Switches.Disabled;
            AudioManager.instance.PauseSound(1);
        }
        prefs.SetString(PrefKeys.SoundStatus, game.currentSoundStatus);
    }

    /// <summary>
    /// Opens the reward popup with a multiple of 5 drawn from the reward range and starts the next waiting period.
    /// The amount is recorded as pending with the new moment, so a game closed before the popup's reveal still pays it.
    /// </summary>
    public void GrabDailyReward()
    {
        var timer = DailyRewardController.Instance;
        if (!timer.CanRewardNow()) return;
        int reward = random.Range(timer.minRewardValue, timer.maxRewardValue + 1) / 5 * 5;
        timer.RecordPendingReward(reward);
        ShowRewardUI(reward);
        timer.ResetNextRewardTime();
    }

    void RefreshDailyReward()
    {
        var timer = DailyRewardController.Instance;
        if (timer.disable || !dailyRewardBtn.activeInHierarchy) return;
        if (timer.CanRewardNow())
        {
            dailyRewardBtnText.text = GrabRewardText;
            _shownCountdownSecond = long.MinValue;
            dailyRewardAnimator?.SetTrigger(Triggers.Activate);
            return;
        }
        var left = timer.TimeUntilReward;
        long second = left.Ticks / TimeSpan.TicksPerSecond;
        if (second != _shownCountdownSecond)
        {
            _shownCountdownSecond = second;
            dailyRewardBtnText.text = DailyRewardController.Countdown(left);
        }
        dailyRewardAnimator?.SetTrigger(Triggers.Deactivate);
    }

    public void ShowRewardUI(int reward)
    {
        rewardUI.SetActive(true);
        rewardUI.GetComponent<RewardUIController>()!.Reward(reward);
    }

    public void HideRewardUI() => rewardUI.GetComponent<RewardUIController>()!.Close();

    void PayRewardLostAtClose()
    {
        int pending = DailyRewardController.Instance.TakePendingReward();
        if (pending <= 0) return;
        log.Info($"daily reward: paying {pending} coins whose popup never reached its reveal");
        AddToScore(pending);
        ShowGain(pending);
    }
}
