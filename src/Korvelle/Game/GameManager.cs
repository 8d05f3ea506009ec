using System.Collections;
using System.Numerics;
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;
using Korvelle.Runner;
using Korvelle.Services;
using Korvelle.UI;

namespace Korvelle.Game;

/// <summary>
/// The game's flow: progression counters and play-state flags, the first-frame start-up, the home-screen level,
/// starting a run, the transition to the next level, rewarded-video pay-outs and restarts.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager instance = null!;

    public static readonly Vector3 TowerStart = new(0f, 0f, -14.46f);
    public const string LinkFailedText = "Could not open the link";
    const float LinkFailedSeconds = 2.5f;

    public int levelNo;
    public int roundNo;
    public int currentLevel;
    public int ratingGiven;
    public bool ratingClosed;
    public bool gameHasStarted;
    public bool gameOver;
    public bool gameComplete;
    public SceneObject track = null!;
    public Rounds roundsJson = new();
    public Round currentRound = new();
    public int is_nextLevel;
    public int is_nextRound;
    public string currentMusicStatus = "";
    public string currentSoundStatus = "";
    public int[] currentLevelPaths = [];
    public ObjectTemplate? FloatingTextPrefab;
    public SceneObject? GoodCube;
    public string cubePrefab = "";
    public Transform? LevelCompleteConfetti;
    public Animator? CoinAnimation;
    public int levelScore;
    public int totalGems;
    /// <summary>The outside links, from the packaged links file.</summary>
    public OutsideLinks links = new();
    public int levelIndex;
    public int shopLevelComplete;
    public string[] levels = [];

    /// <summary>
    /// True while "gameConfig" is missing or unusable: the built-in levels play, and the stored round, level, slider
    /// and one-time award are left as they are, to be met again by the real catalogue.
    /// </summary>
    public bool catalogueMissing { get; private set; }

    Action? _showInterstitial;

    public override void Awake()
    {
        // A duplicate loses only this component; its scene object stays.
        if (!SingleInstance.Claim(ref instance, this)) Destroy(this);
    }

    /// <summary>Start-up on the first frame.</summary>
    public override void Start()
    {
        var ui = UIManager.instance;
        ui.ShowBlackFade();
        AdManager.instance.RequestBanner();
        AdManager.instance.RequestRewardedVideo();
        AdManager.instance.RequestInterstitial();
        initializeGame();
        Track.instance.ResumePendingUnlock();
        ui.watchAdButtonHomeUI.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(Triggers.Activate);
        currentMusicStatus = prefs.GetString(PrefKeys.MusicStatus, currentMusicStatus);
        currentSoundStatus = prefs.GetString(PrefKeys.SoundStatus, currentSoundStatus);
        ui.score = prefs.GetInt(PrefKeys.CurrentScore, 0);
        ui.UpdateScore();
        ratingGiven = prefs.GetInt(PrefKeys.RatingGiven, 0);
        if (currentMusicStatus == "")
        {
            currentMusicStatus = Switches.Enabled;
            prefs.SetString(PrefKeys.MusicStatus, currentMusicStatus);
        }
        if (currentSoundStatus == "")
        {
            currentSoundStatus = Switches.Enabled;
            prefs.SetString(PrefKeys.SoundStatus, currentSoundStatus);
        }
        ui.musicMuteIcon.SetActive(currentMusicStatus != Switches.Enabled);
        ui.soundMuteIcon.SetActive(currentSoundStatus != Switches.Enabled);
        AudioManager.instance.PlayMusic(SoundNames.BackgroundMusic);
    }

    /// <summary>Restores the progression state from the preferences and sets up the level shown on the home screen.</summary>
    public void initializeGame()
    {
        var ui = UIManager.instance;
        levels = BuiltInLevels.list.ToArray();
        levelScore = 0;
        totalGems = 0;
        ui.homePanel.SetActive(true);
        ui.homeButton.SetActive(false);
        ui.gameOverPanel.SetActive(false);
        prefs.SetInt(PrefKeys.Multiplier, 0);
        is_nextLevel = 0;
        is_nextRound = 0;
        catalogueMissing = !LevelCatalogue.TryLoad(resources, log, out roundsJson);
        shopLevelComplete = prefs.GetInt(PrefKeys.ShopLevelComplete, 0);
        roundNo = prefs.GetInt(PrefKeys.RoundNo, 0);
        levelNo = prefs.GetInt(PrefKeys.LevelNo, 0);
        currentLevel = prefs.GetInt(PrefKeys.CurrentLevel, 1);
        levelIndex = prefs.GetInt(PrefKeys.LevelIndex, 0);
        // A negative level (also what counting on past the largest int wraps to) indexes no level string.
        if (levelNo < 0)
        {
            log.Warn($"stored level {levelNo} is negative; playing level 0 of round {roundNo}");
            levelNo = 0;
        }
        if (levelIndex < 0 || levelIndex >= levels.Length)
        {
            log.Warn($"stored levelIndex {levelIndex} is outside the built-in levels 0..{levels.Length - 1}; starting again from 0");
            levelIndex = 0;
        }
        prefs.SetInt(PrefKeys.LevelIndex, levelIndex);
        ui.nextLevelText.text = "#" + currentLevel;
        currentRound = roundsJson.rounds[catalogueMissing ? 0 : ClampedRound()];
        cubePrefab = prefs.GetString(PrefKeys.CubePrefab, "");
        if (cubePrefab != "" && !resources.HasTemplate(ResourcePaths.CubeSkins + cubePrefab))
        {
            // Every cube of the tower and of the track's groups is made from this skin.
            log.Warn($"stored cube skin '{cubePrefab}' does not exist; selecting {ResourcePaths.FirstSkin}");
            cubePrefab = "";
        }
        if (cubePrefab == "")
        {
            cubePrefab = ResourcePaths.FirstSkin;
            prefs.SetString(PrefKeys.CubePrefab, cubePrefab);
        }
        if (!catalogueMissing && (roundNo + 1 != roundsJson.rounds.Length || levelNo < currentRound.levels))
        {
            ui.shopText.text = "";
            ui.slider.value = prefs.GetInt(PrefKeys.Slider, (int)ui.slider.value);
            if (ui.slider.value == 0) prefs.SetInt(PrefKeys.Slider, 0);
            ui.nextLevelCubeImage.picture = resources.LoadPicture(currentRound.cubeImagePath);
            ui.nextLevelCubeContainer.SetActive(true);
        }
        else
        {
            ui.nextLevelCubeContainer.SetActive(false);
            ui.shopText.text = "Get new excusive cubes from shop";
        }
        Track.instance.setLevel();
        AudioManager.instance.PlayMusic(SoundNames.BackgroundMusic);
    }

    // A stored round past the end of a catalogue that shrank (or a negative one) would index nothing.
    int ClampedRound()
    {
        int last = roundsJson.rounds.Length - 1;
        if (roundNo > last || roundNo < 0)
        {
            int clamped = Math.Clamp(roundNo, 0, last);
            log.Warn($"stored round {roundNo} is outside the catalogue's rounds 0..{last}; playing round {clamped}");
            roundNo = clamped;
        }
        return roundNo;
    }

    /// <summary>A run is about to start, before anything of it happened: where a recording takes the state it starts from.</summary>
    public static event Action<GameManager>? RunStarting;

    /// <summary>Starts a run from the tap-to-play control.</summary>
    public void StartGame()
    {
        RunStarting?.Invoke(this);
        var ui = UIManager.instance;
        var runner = PlayerController.instance;
        ui.ShowBlackFade();
        runner.collectibleTower.transform.position = TowerStart;
        runner.velocity = Vector3.Zero;
        ResetCharacter(runner.collectibleTower.transform.GetChild(0));
        // A world that played a level keeps its bodies and shapes, and hands them out again, in an order that level made;
        // the run starts on one that holds only what is here now, so it plays as it would in a fresh scene.
        scene!.GetSystem<PhysicsWorld>().Renew();
        spawnCube(0);
        runner.player.SetActive(true);
        ui.tutorialPanel.SetActive(true);
        StartCoroutine(AnimationWait());
    }

    /// <summary>
    /// Every run starts the character, and the steering's damping above, where a fresh scene has them: a level played
    /// after another would otherwise begin from where the last one left them, and play (and its replay) would depend on
    /// the run before. Its body is remade at rest when the physics world is renewed just after.
    /// </summary>
    static void ResetCharacter(Transform character)
    {
        character.localPosition = new Vector3(0f, Scene.TowerBuilder.CharacterStartY, 0f);
        character.localRotation = Quaternion.Identity;
    }

    /// <summary>The tutorial shows for 2 seconds before the tower moves.</summary>
    public IEnumerator AnimationWait()
    {
        yield return new WaitSeconds(2f);
        gameHasStarted = true;
        UIManager.instance.tutorialPanel.SetActive(false);
    }

    /// <summary>
    /// The transition to the next level. A second call while one is under way (the multiplier reward and a tap on the
    /// next-level control, which stays visible) does nothing; otherwise it would skip a level.
    /// </summary>
    public void LoadNextLevel()
    {
        if (is_nextLevel == 1) return;
        AnalyticsController.instance.LogGeneralEvent("Next_Level_Pressed");
        DoOnMainThread.Enqueue(_showInterstitial ??= () => AdManager.instance.ShowInterstitialAd());
        StartCoroutine(LoadNextLevelRoutine());
    }

    public IEnumerator LoadNextLevelRoutine()
    {
        levelIndex = levelIndex < BuiltInLevels.list.Length - 1 ? levelIndex + 1 : 0;
        is_nextLevel = 1;
        UIManager.instance.LeaveLevelComplete();
        Track.instance.currentActivePathsLength = 3;
        PlayerController.instance.player.SetActive(false);
        yield return new WaitSeconds(0.5f);

        var ui = UIManager.instance;
        prefs.SetInt(PrefKeys.LevelIndex, levelIndex);
        if (!catalogueMissing) prefs.SetInt(PrefKeys.Slider, (int)ui.slider.value);
        ui.levelCompletePanel.SetActive(false);
        currentLevel++;
        levelNo++;
        ui.nextLevelText.text = "#" + currentLevel;
        ui.UpdateScore();
        Track.instance.setLevel();
        // The level is on disk before it is reported reached: a crash between the two must not leave the report
        // ahead of the player's saved progress.
        prefs.SaveIfDirty();
        AnalyticsController.instance.LogGeneralEvent("Level_" + currentLevel);
    }

    /// <summary>Pays a rewarded video: the level-end multiplier when one was asked for, else 150 coins.</summary>
    public void ReceiveReward()
    {
        var ui = UIManager.instance;
        if (prefs.GetInt(PrefKeys.Multiplier, 0) == 1)
        {
            ui.AddToScore(3 * totalGems);
            ui.ShowGain(3 * totalGems);
            prefs.SetInt(PrefKeys.Multiplier, 0);
            // The paid video starts the transition itself: the level-complete controls must not start another.
            ui.nextLevel.SetActive(false);
            ui.gemsNextLevel.SetActive(false);
            LoadNextLevel();
        }
        else
        {
            ui.AddToScore(150);
            ui.ShowGain(150);
        }
    }

    public void ResetGame() => host.ReloadScene();

    public void BackToHome()
    {
        time.timeScale = 1f;
        host.ReloadScene();
    }

    /// <summary>
    /// Adds one cube of the selected skin to the bottom of the tower: it becomes child 1, the cube that was lowest hangs
    /// its spring on it, and the character is raised a little (the physics lifts the rest of the column onto the cube).
    /// </summary>
    public void spawnCube(int cubeIndex)
    {
        var tower = PlayerController.instance.collectibleTower.transform;
        var character = tower.GetChild(0);
        var template = resources.LoadTemplate(JoinedNames.Of(ResourcePaths.CubeSkins, cubePrefab));
        if (template == null) return;
        var cube = Instantiate(template);
        cube.name = JoinedNames.Of(cube.name, cubeIndex);
        cube.tag = Tags.Collected;
        var towerPos = tower.position;
        var toward = new Vector3(towerPos.X, character.position.Y, towerPos.Z);
        cube.transform.position = Vector3.Lerp(towerPos, toward, Math.Clamp(time.deltaTime * 0.8f, 0f, 1f));
        cube.transform.SetParent(tower, keepWorld: true);
        if (tower.childCount > 2)
        {
            var joint = tower.GetChild(1).gameObject.GetComponent<SpringJoint>();
            if (joint != null) joint.connectedBody = cube.GetComponent<RigidBody>();
            cube.transform.SetSiblingIndex(1);
        }
        character.position += new Vector3(0f, 0.2f, 0f);
    }

    /// <summary>The rating prompt's rate control: the store page opens and the prompt is never offered again.</summary>
    public void RateGame()
    {
        AnalyticsController.instance.LogGeneralEvent("Rating_Given");
        OpenLink(links.rating);
        ratingGiven = 1;
        prefs.SetInt(PrefKeys.RatingGiven, 1);
    }

    /// <summary>The rating prompt's skip control: no prompt again until the game restarts.</summary>
    public void CloseRating()
    {
        var ui = UIManager.instance;
        ui.ShowBlackFade();
        AnalyticsController.instance.LogGeneralEvent("Rating_Skipped");
        ratingClosed = true;
        ui.ratingPanel.SetActive(false);
        ui.ratingCloseButton.SetActive(false);
    }

    public void MoreGames()
    {
        AnalyticsController.instance.LogGeneralEvent("More_Games_Button");
        OpenLink(links.moreGames);
    }

    /// <summary>A link that cannot open says so: without it the control would seem to do nothing.</summary>
    void OpenLink(string link)
    {
        if (!host.services.links.Open(link)) host.services.toast.Show(LinkFailedText, LinkFailedSeconds);
    }

    /// <summary>The share control.</summary>
    public void ClickShare() => StartCoroutine(LoadImageAndShare());

    /// <summary>Shares the packaged promotional picture, written as a PNG to the cache folder, with the share text.</summary>
    public IEnumerator LoadImageAndShare()
    {
        var picture = resources.LoadPicture(ResourcePaths.SharePicture);
        yield return null;
        var path = Path.Combine(host.folders.cache, FileNames.SharedImage);
        var png = picture != null ? host.services.EncodePng(picture) : null;
        if (png == null)
        {
            log.Error($"share: the picture '{ResourcePaths.SharePicture}' is missing or does not decode; nothing is shared");
            yield break;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"share: cannot write '{path}': {e.Message}; nothing is shared");
            yield break;
        }
        host.services.shareSheet.Create()
            .AddFile(path)
            .SetSubject(OutsideLinks.ShareTitle)
            .SetText(links.shareText)
            .SetTitle(OutsideLinks.ShareTitle)
            .Show();
    }
}
