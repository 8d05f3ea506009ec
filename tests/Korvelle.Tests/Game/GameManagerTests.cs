/*
 * Drives the game's real scene through GameFixture and checks what GameManager stores, shows and
 * schedules. A test usually writes preferences before the first frame, because start-up reads them
 * there, then calls a GameManager method and runs an exact number of frames, 60 to the second.
 * Results are read from the preferences, the UI objects, the live pieces, the ad record and the
 * analytics events. Tests of lasting state end the first game with StartAgainAfterKill and look at
 * a second one that starts from the same files.
 */
using Korvelle.Names;
using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Runner;
using Korvelle.Services;
using Korvelle.Tests.Services;

namespace Korvelle.Tests.Game;

public class GameManagerTests
{
    /// <summary>
    /// Single throws when the sound is missing or listed twice, so a renamed sound fails the test
    /// instead of passing for silence.
    /// </summary>
    static bool MusicPlaying() => AudioManager.instance.sounds.Single(s => s.name == SoundNames.BackgroundMusic).source!.isPlaying;

    [Fact]
    public void A_fresh_install_stores_its_defaults_and_shows_the_home_screen()
    {
        using var f = new GameFixture();
        f.test.Frames(1);

        Assert.Equal(Switches.Enabled, f.prefs.GetString(PrefKeys.MusicStatus));
        Assert.Equal(Switches.Enabled, f.prefs.GetString(PrefKeys.SoundStatus));
        Assert.Equal(ResourcePaths.FirstSkin, f.prefs.GetString(PrefKeys.CubePrefab));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Multiplier, -1));
        Assert.False(f.ui.musicMuteIcon.activeSelf);
        Assert.False(f.ui.soundMuteIcon.activeSelf);
        Assert.True(MusicPlaying());
        Assert.Equal("0", f.ui.scoreText.text);
        Assert.Equal("#1", f.ui.nextLevelText.text);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.False(f.ui.homeButton.activeSelf);
        Assert.True(f.ui.blackFG.activeSelf);
        Assert.Equal(Triggers.Activate, f.ui.watchAdButtonHomeUI.GetComponent<Animator>()!.lastTrigger);
    }

    /// <summary>
    /// From a thousand on the label is shortened, so 1234 reads "1.2k" while 999 stays as it is.
    /// The score itself must keep its full value, both in the UI and in the preferences.
    /// </summary>
    [Theory]
    [InlineData(1234, "1.2k", 40, 1)]
    [InlineData(999, "999", 100, 0)]
    public void Start_up_restores_the_score_the_round_progress_and_the_rating(int score, string label, int slider, int rating)
    {
        using var f = new GameFixture(GameFixture.Catalogue(3, 4, 4, 5, 5));
        f.prefs.SetInt(PrefKeys.CurrentScore, score);
        f.prefs.SetInt(PrefKeys.Slider, slider);
        f.prefs.SetInt(PrefKeys.RatingGiven, rating);
        f.test.Frames(1);

        Assert.Equal(score, f.ui.score);
        Assert.Equal(label, f.ui.scoreText.text);
        Assert.Equal(label, f.ui.shopScoreText.text);
        Assert.Equal(slider, f.ui.slider.value);
        Assert.Equal(rating, f.game.ratingGiven);
        Assert.Equal(score, f.prefs.GetInt(PrefKeys.CurrentScore, -1));
    }

    [Fact]
    public void The_next_level_stores_the_round_progress_where_the_display_left_it_and_the_next_start_shows_it()
    {
        using var first = new GameFixture(GameFixture.Catalogue(3, 4, 4, 5, 5));
        first.prefs.SetInt(PrefKeys.Slider, 33);
        first.StartUp();
        Assert.Equal(33f, first.ui.slider.value);
        first.ui.slider.value = 66.7f;                      // where the progress display climbed to at the level's end
        first.CompleteLevel();
        // The stored value is an integer cut off, not rounded: 66.7 becomes 66, where rounding
        // would give 67. The display then takes over the stored 66, so this game and the next
        // start agree.
        Assert.Equal(66, first.prefs.GetInt(PrefKeys.Slider, -1));
        Assert.Equal(66f, first.ui.slider.value);

        using var f = first.StartAgainAfterKill();
        f.test.Frames(1);
        Assert.Equal(66f, f.ui.slider.value);
    }

    [Fact]
    public void Using_up_the_catalogue_hides_the_award_picture_and_points_to_the_shop_also_at_the_next_start()
    {
        var catalogue = GameFixture.Catalogue(3, 4, 4, 5, 5);
        // Both counters start at zero, so round 4, level 4 is the last level of the last round,
        // which has 5. Completing it once uses up the catalogue.
        using var first = new GameFixture(catalogue).Stored(round: 4, level: 4);
        first.StartUp();
        Assert.True(first.ui.nextLevelCubeContainer.activeSelf);
        Assert.Equal("", first.ui.shopText.text);

        first.CompleteLevel();
        Assert.False(first.ui.nextLevelCubeContainer.activeSelf);
        Assert.Equal("Get new excusive cubes from shop", first.ui.shopText.text);

        using var f = first.StartAgainAfterKill();
        f.test.Frames(1);
        Assert.False(f.ui.nextLevelCubeContainer.activeSelf);
        Assert.Equal("Get new excusive cubes from shop", f.ui.shopText.text);
    }

    /// <summary>
    /// The mixed pairs show that each switch drives its own icon; with equal values alone, swapped
    /// switches would go unnoticed.
    /// </summary>
    [Theory]
    [InlineData(Switches.Disabled, Switches.Enabled)]
    [InlineData(Switches.Enabled, Switches.Disabled)]
    [InlineData(Switches.Disabled, Switches.Disabled)]
    public void Stored_switches_set_the_mute_icons_and_the_music(string music, string sound)
    {
        using var f = new GameFixture();
        f.prefs.SetString(PrefKeys.MusicStatus, music);
        f.prefs.SetString(PrefKeys.SoundStatus, sound);
        f.test.Frames(1);

        Assert.Equal(music != Switches.Enabled, f.ui.musicMuteIcon.activeSelf);
        Assert.Equal(sound != Switches.Enabled, f.ui.soundMuteIcon.activeSelf);
        Assert.Equal(music == Switches.Enabled, MusicPlaying());
        // Start-up writes defaults for a fresh install, so this makes sure that it leaves a stored
        // choice alone.
        Assert.Equal(music, f.prefs.GetString(PrefKeys.MusicStatus));
    }

    /// <summary>
    /// "cube999" names no skin and "Cube3" differs from a real one only in case, so the lookup must
    /// be case-sensitive. Empty text means nothing was chosen and falls back without a log line. A
    /// valid name is kept.
    /// </summary>
    [Theory]
    [InlineData("cube999", ResourcePaths.FirstSkin, true)]
    [InlineData("Cube3", ResourcePaths.FirstSkin, true)]
    [InlineData("", ResourcePaths.FirstSkin, false)]
    [InlineData("cube3", "cube3", false)]
    public void A_stored_cube_skin_that_does_not_exist_falls_back_to_cube1(string stored, string expected, bool logged)
    {
        // The shop's set-up stores the selected entry's name, so the stored skin comes from a save file naming it.
        var shop = GameFixture.ShippedShop();
        shop.cubes[0].name = stored;
        using var f = new GameFixture().SavedShop(Json.Serialize(shop));
        f.StartUp();
        f.game.StartGame();
        f.test.Frames(1);

        Assert.Equal(expected, f.game.cubePrefab);
        Assert.Equal(expected, f.prefs.GetString(PrefKeys.CubePrefab));
        // Child 1 is the run's first cube, named after the skin with a 0 behind it, so cube3 gives
        // "cube30". This proves that the fallback reached the object built, not just the stored
        // name.
        Assert.Equal(expected + "0", PlayerController.instance.collectibleTower.transform.GetChild(1).gameObject.name);
        Assert.Equal(logged, f.Logged($"stored cube skin '{stored}'"));
        Assert.False(f.Logged("no object template"));
    }

    [Fact]
    public void A_run_starts_moving_exactly_two_seconds_after_StartGame()
    {
        using var f = new GameFixture();
        f.StartUp();
        f.game.StartGame();

        var tower = PlayerController.instance.collectibleTower.transform;
        Assert.Equal(GameManager.TowerStart, tower.position);
        Assert.Equal(2, tower.childCount);
        Assert.Equal(Tags.Collected, tower.GetChild(1).gameObject.tag);
        Assert.True(PlayerController.instance.player.activeSelf);
        Assert.True(f.ui.tutorialPanel.activeSelf);

        // Two seconds are 120 frames: after 119 the run must still be waiting, and the next frame
        // starts it. Checking both sides pins the delay to a single frame.
        f.test.Frames(119);
        Assert.False(f.game.gameHasStarted);
        Assert.True(f.ui.tutorialPanel.activeSelf);
        f.test.Frames(1);
        Assert.True(f.game.gameHasStarted);
        Assert.False(f.ui.tutorialPanel.activeSelf);
    }

    [Fact]
    public void The_next_level_routine_advances_levelIndex_at_once_and_the_rest_half_a_second_later()
    {
        // QuickServices makes ads load at once and always fill; otherwise the interstitial count
        // below would depend on load time and fill rate.
        using var f = new GameFixture(GameFixture.Catalogue(3, 4, 4, 5, 5), extra: GameFixture.QuickServices);
        f.StartUp();
        f.game.StartGame();
        f.ui.levelCompletePanel.SetActive(true);
        f.game.LoadNextLevel();

        // No frame has run since the call, so these three changes are made within LoadNextLevel
        // itself.
        Assert.Equal(1, f.game.levelIndex);
        Assert.Equal(1, f.game.is_nextLevel);
        Assert.False(PlayerController.instance.player.activeSelf);
        f.test.Frames(29);
        Assert.Equal(1, f.game.currentLevel);
        Assert.Equal(0, f.game.levelNo);
        // The field already says 1 while the stored index is still 0. It is stored with the rest
        // of the step, so a game killed during the wait resumes at the old level.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        Assert.True(f.ui.levelCompletePanel.activeSelf);
        Assert.Equal(1, f.AdsShown(AdIds.InterstitialUnit));

        // The 30th frame completes the half second, and the counters, the label and the panel all
        // change in it.
        f.test.Frames(1);
        Assert.Equal(2, f.game.currentLevel);
        Assert.Equal(1, f.game.levelNo);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        Assert.Equal("#2", f.ui.nextLevelText.text);
        Assert.False(f.ui.levelCompletePanel.activeSelf);
        // Skips the one event that start-up wrote before the level change.
        Assert.Equal(["Next_Level_Pressed", "Level_2"], AnalyticsEvents.Names(f.test.host).Skip(1));
    }

    [Theory]
    [InlineData(3, 0)]           // a level inside the round
    [InlineData(2, 1)]           // a round end, its unlock still to run
    public void A_level_is_on_disk_before_it_is_reported_reached(int levelsInRound0, int storedLevel)
    {
        using var f = new GameFixture(GameFixture.Catalogue(levelsInRound0, 3, 3, 3, 3), extra: GameFixture.QuickServices)
            .Stored(level: storedLevel, currentLevel: storedLevel + 1);
        f.StartUp();
        // The routine's body run outside a frame, so no end-of-frame save can hide the order inside it.
        var routine = f.game.LoadNextLevelRoutine();
        // Stepping the enumerator by hand ignores the waits it yields, and no frame runs in
        // between. What the file holds afterwards was therefore saved by the routine.
        while (routine.MoveNext()) { }

        // The stored level counts from 0 and currentLevel from 1, so stored level 1 is shown as
        // level 2 and the next one reported is 3.
        int reported = storedLevel + 2;
        Assert.Contains("Level_" + reported, AnalyticsEvents.Names(f.test.host));
        // Reads the file itself, because the preference store would also return values that are
        // only in memory.
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(f.test.host.folders.preferencesFile));
        Assert.Equal(reported, stored.RootElement.GetProperty("ints").GetProperty(PrefKeys.CurrentLevel).GetInt32());
    }

    /// <summary>
    /// The frame counts place the second call at the start of the half-second wait, inside it, on
    /// its last frame, and at a round end also just after it, when the level is stored but the
    /// unlock is not finished.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]        // the multiplier reward and a tap in the same frame
    [InlineData(3, 0, 15)]
    [InlineData(3, 0, 29)]       // the frame before the level is set up
    [InlineData(2, 1, 29)]
    [InlineData(2, 1, 30)]       // a round end: the level is stored, the unlock still to run
    [InlineData(2, 1, 31)]
    public void A_second_LoadNextLevel_while_a_transition_is_pending_does_nothing(int levelsInRound0, int storedLevel, int framesBetween)
    {
        var catalogue = GameFixture.Catalogue(levelsInRound0, 3, 3, 3, 3);
        using var f = new GameFixture(catalogue, extra: GameFixture.QuickServices).Stored(level: storedLevel, currentLevel: storedLevel + 1);
        f.StartUp();
        f.game.LoadNextLevel();
        f.test.Frames(framesBetween);
        f.game.LoadNextLevel();
        f.test.Seconds(1.5);

        bool roundEnd = storedLevel + 1 == levelsInRound0;
        // At a round end the next level is the first of round 1, "2,10,0"; inside round 0 it is
        // the second, "1,11,0". The pieces differ, so a skipped level would show in the piece
        // numbers.
        var expected = roundEnd ? catalogue.rounds[1].level_prefabs[0] : catalogue.rounds[0].level_prefabs[storedLevel + 1];
        Assert.Equal(storedLevel + 2, f.game.currentLevel);
        Assert.Equal(roundEnd ? 0 : storedLevel + 1, f.prefs.GetInt(PrefKeys.LevelNo, -1));
        // Each accepted call raises this index by one, so 2 would mean that the second call got
        // through.
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.LevelIndex, -1));
        Assert.Equal(expected.Split(',').Select(int.Parse).Take(3), f.PieceNumbers());
        Assert.Equal(1, f.AdsShown(AdIds.InterstitialUnit));
        Assert.Single(AnalyticsEvents.Names(f.test.host), "Next_Level_Pressed");
    }

    /// <summary>
    /// With the multiplier flag set the video pays three times the gems, so 7 gives 21 and 0 gives
    /// 0, and the next level follows even when nothing was gained. Without the flag it pays a flat
    /// 150, whatever the gems, and the level stays.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 21, true)]
    [InlineData(1, 0, 0, true)]
    [InlineData(0, 7, 150, false)]
    public void A_rewarded_video_pays_the_multiplier_or_150_coins(int multiplier, int totalGems, int gained, bool nextLevel)
    {
        using var f = new GameFixture(extra: GameFixture.QuickServices);
        f.StartUp();
        f.ui.score = 40;
        f.game.totalGems = totalGems;
        f.prefs.SetInt(PrefKeys.Multiplier, multiplier);
        f.game.ReceiveReward();

        Assert.Equal(40 + gained, f.ui.score);
        Assert.Equal(40 + gained, f.prefs.GetInt(PrefKeys.CurrentScore));
        // The flag is used up by the payment; left at 1, it would turn the next plain reward into
        // a multiplier one.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Multiplier, -1));
        Assert.Equal(nextLevel ? 1 : 0, f.game.is_nextLevel);
        Assert.Equal(nextLevel ? 1 : 0, f.game.levelIndex);
        Assert.Equal(nextLevel, AnalyticsEvents.Names(f.test.host).Contains("Next_Level_Pressed"));
        // The level change leaves one action on the main-thread queue. It waits for a drain, so
        // the ad count is read after one more frame.
        Assert.Equal(nextLevel ? 1 : 0, DoOnMainThread.pendingCount);
        f.test.Frames(1);
        Assert.Equal(nextLevel ? 1 : 0, f.AdsShown(AdIds.InterstitialUnit));
    }

    [Theory]
    [InlineData(nameof(GameManager))]
    [InlineData(nameof(Track))]
    public void A_second_game_manager_or_track_loses_its_component_keeps_its_object_and_does_nothing(string kind)
    {
        Behaviour second = kind == nameof(GameManager) ? new GameManager() : new Track();
        // The extra set-up runs after the scene builder, so the real component is already there
        // when the second one arrives, and the later one has to give way.
        using var f = new GameFixture(extra: scene =>
        {
            var o = new SceneObject("Second" + kind);
            o.AddComponent(second);
            scene.Add(o);
        });
        f.StartUp();

        Behaviour live = kind == nameof(GameManager) ? GameManager.instance : Track.instance;
        Assert.NotSame(second, live);
        Assert.False(live.destroyed);
        Assert.True(second.destroyed);
        // Only the component goes. Its object stays in the scene, since it may carry other
        // components.
        Assert.DoesNotContain(second, second.gameObject.components);
        Assert.False(second.gameObject.destroyed);
        Assert.Same(second.gameObject, f.test.scene.Find("Second" + kind));
        // The start-up ran once: one of each ad request, one level set up.
        Assert.Equal(1, f.AdsLoaded(AdIds.BannerUnit));
        Assert.Equal(1, f.AdsLoaded(AdIds.InterstitialUnit));
        // Three pieces are one level of three; a second track at work would have placed more.
        Assert.Equal(3, f.Pieces().Count);
    }

    [Fact]
    public void Back_to_home_restores_the_time_scale_and_rebuilds_the_scene()
    {
        using var f = new GameFixture();
        f.StartUp();
        var before = GameManager.instance;
        // Stands for a paused game. A clock left at 0 would carry over into the rebuilt scene and
        // freeze it.
        f.test.host.clock.timeScale = 0f;
        f.game.BackToHome();
        f.test.Frames(1);

        Assert.Equal(1f, f.test.host.clock.timeScale);
        Assert.True(before.destroyed);
        // The singleton must point to the new scene's manager, as the old one is destroyed with
        // its scene.
        Assert.NotSame(before, GameManager.instance);
        Assert.False(GameManager.instance.destroyed);
    }
}
