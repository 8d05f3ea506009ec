/*
 * Runs the screens that follow the end of a run and pins their timing to the frame, at 60 frames a
 * second. A win or a loss is started as a coroutine instead of being played out, after which the
 * tests count frames until panels and controls appear. Pressing a control then leads to the next
 * level or to a rebuilt scene. Interstitials may cover these screens and take the keys, so tests
 * that go on to use a control close them first.
 */
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Services;
using Korvelle.Runner;
using Korvelle.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

/// <summary>The flow screens' hand-offs from the runner: level complete, rating, next level and game over.</summary>
public class HandOffTests
{
    /// <summary>
    /// Starts the win sequence on the player and returns at once; it advances as the test runs
    /// frames.
    /// </summary>
    static void Won(GameFixture f) => PlayerController.instance.StartCoroutine(f.ui.LevelComplete());

    [Fact]
    public void A_won_level_shows_its_panel_after_one_second_and_both_controls_after_three_with_only_the_character_left()
    {
        using var f = UiFixture.Started();
        f.ClickOn(f.Named("TapToPlay"));
        f.test.Seconds(2.5);
        var tower = PlayerController.instance.collectibleTower.transform;
        // There must be something besides the character in the tower, or the later count of 1
        // would prove nothing.
        Assert.True(tower.childCount >= 2);

        Won(f);
        // The panel is due at frame 60, so 59 frames must not show it and one more must.
        f.test.Frames(59);
        Assert.False(f.ui.levelCompletePanel.activeSelf);
        f.test.Frames(1);
        Assert.True(f.ui.levelCompletePanel.activeSelf);
        Assert.False(f.ui.nextLevel.activeSelf);
        Assert.False(f.ui.gemsNextLevel.activeSelf);
        f.test.Frames(1);
        Assert.Equal(1, tower.childCount);

        // Counted from the win, 60 + 1 + 118 is 179 frames, one short of the three seconds at
        // which both controls appear.
        f.test.Frames(118);
        Assert.False(f.ui.nextLevel.activeSelf);
        f.test.Frames(1);
        Assert.True(f.ui.nextLevel.activeSelf);
        Assert.True(f.ui.gemsNextLevel.activeSelf);
    }

    [Fact]
    public void A_panel_hidden_before_the_wait_ends_gets_no_controls_and_no_rating_decision()
    {
        using var f = UiFixture.Started();
        // Level 5 is the one that brings the rating prompt in these tests, so its absence at the
        // end means the decision was skipped.
        f.game.currentLevel = 5;
        Won(f);
        // 1.5 s lies between the panel at one second and the controls at three. The later wait
        // runs well past that third second.
        f.test.Seconds(1.5);
        Assert.True(f.ui.levelCompletePanel.activeSelf);
        f.ui.levelCompletePanel.SetActive(false);
        f.test.Seconds(3);

        Assert.False(f.ui.nextLevel.activeSelf);
        Assert.False(f.ui.gemsNextLevel.activeSelf);
        Assert.False(f.ui.ratingPanel.activeSelf);
    }

    [Fact]
    public void Completing_level_5_offers_the_rating_with_the_next_level_control()
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = 5;
        Won(f);
        // The extra 0.05 s steps just past the three-second mark. The close control of the prompt
        // comes later, within the next three seconds.
        f.test.Seconds(3.05);
        Assert.True(f.ui.nextLevel.activeSelf);
        Assert.True(f.ui.ratingPanel.activeSelf);
        Assert.False(f.ui.ratingCloseButton.activeSelf);
        f.test.Seconds(3);
        Assert.True(f.ui.ratingCloseButton.activeSelf);
    }

    [Fact]
    public void A_win_reported_twice_gives_one_panel_one_next_level_control_and_one_transition()
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = 5;
        Won(f);
        f.test.Seconds(0.1);
        Won(f);
        // With the 0.1 s before the second report this is 3.05 s after the first, so the control
        // on show belongs to the first sequence.
        f.test.Seconds(2.95);
        Assert.True(f.ui.nextLevel.activeSelf);
        f.game.ratingClosed = true;
        f.ui.ratingPanel.SetActive(false);

        f.ClickOn(f.ui.nextLevel);
        // A second sequence, if it ran, would end 3.1 s after the first report and show the
        // control again. This wait passes that point.
        f.test.Seconds(0.2);
        Assert.False(f.ui.nextLevel.activeSelf);
        f.Press(InputKeys.Space);
        f.test.Seconds(2);
        Assert.Equal(1, f.EventCount("Next_Level_Pressed"));
        // Level 6 and a single event show one transition; a second would have led to 7.
        Assert.Equal(6, f.game.currentLevel);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(10, 2)]
    public void Next_level_asks_for_an_interstitial_of_its_own_only_from_level_3_on(int level, int requests)
    {
        using var f = UiFixture.Started(extra: GameFixture.QuickServices);
        f.game.currentLevel = level;
        // The panel and the control are shown by hand, which skips the three seconds of the win
        // sequence.
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.nextLevel.SetActive(true);
        Assert.Equal(1, f.AdsLoaded(AdIds.InterstitialUnit));
        f.ui.NextLevel();
        Assert.False(f.ui.nextLevel.activeSelf);
        // The transition's own request goes through the main-thread queue, drained on the next frame.
        f.test.Frames(2);
        // The first request shows the loaded ad; a second finds it used up and loads the next.
        Assert.Equal(1, f.AdsShown(AdIds.InterstitialUnit));
        Assert.Equal(requests, f.AdsLoaded(AdIds.InterstitialUnit));
    }

    [Fact]
    public void A_lost_run_shows_game_over_two_seconds_later_after_the_interstitial_and_restart_four_seconds_after_that()
    {
        using var f = UiFixture.Started();
        PlayerController.instance.StartCoroutine(f.ui.CheckGameOver());
        // 119 frames are one short of two seconds. The panel and the interstitial must both arrive
        // on the next frame, not earlier.
        f.test.Frames(119);
        Assert.False(f.ui.gameOverPanel.activeSelf);
        Assert.Equal(0, f.AdsShown(AdIds.InterstitialUnit));
        f.test.Frames(1);
        Assert.True(f.ui.gameOverPanel.activeSelf);
        Assert.Equal(1, f.AdsShown(AdIds.InterstitialUnit));
        Assert.False(f.ui.restartButton.activeSelf);

        // The interstitial shown with the panel covers it until the player closes the ad: Space presses its close
        // control, the one focused, and restarts nothing.
        Assert.IsType<InterstitialAd>(f.test.host.services.ads.onScreen);
        f.Press(InputKeys.Space);
        f.test.Frames(2);
        Assert.Null(f.test.host.services.ads.onScreen);
        Assert.True(f.ui.gameOverPanel.activeSelf);
        // The few frames spent on closing the ad and these 3.9 s stay just under four seconds from
        // the panel; the last 0.1 s goes past it.
        f.test.Seconds(3.9);
        Assert.False(f.ui.restartButton.activeSelf);
        f.test.Seconds(0.1);
        Assert.True(f.ui.restartButton.activeSelf);
        // A restart rebuilds the scene, so f.ui becomes a different object. Comparing the two
        // shows that the restart really happened.
        var before2 = f.ui;
        f.Press(InputKeys.Enter);
        f.test.Frames(1);
        Assert.NotSame(before2, f.ui);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.False(f.ui.gameOverPanel.activeSelf);
    }

    [Fact]
    public void Tap_to_play_by_space_starts_the_run_with_the_tutorial_and_the_in_play_home_control()
    {
        using var f = UiFixture.Started();
        f.Press(InputKeys.Space);
        Assert.False(f.ui.homePanel.activeSelf);
        Assert.True(f.ui.homeButton.activeSelf);
        Assert.True(f.ui.tutorialPanel.activeSelf);
        Assert.Equal(1, f.EventCount("Tap_To_Play_Pressed"));
        f.test.Seconds(2.1);
        Assert.True(f.game.gameHasStarted);
        Assert.False(f.ui.tutorialPanel.activeSelf);
    }
    [Fact]
    public void Once_next_is_pressed_the_leaving_screen_answers_no_control_until_the_next_level_complete_screen()
    {
        // Ads load at once and every request is filled, so an interstitial can appear whenever the
        // game asks for one.
        using var f = Services.AdManagerTests.Game(loadSeconds: 0f, fillRate: 1f);
        var ads = f.test.host.services.ads;
        void CloseInterstitial()
        {
            // Does nothing when no interstitial is up, so it can be called after any step that may
            // have shown one.
            if (ads.onScreen is not InterstitialAd) return;
            Services.AdManagerTests.Press(f, AdNetwork.InterstitialCloseName);
            f.test.Frames(2);
        }
        f.test.Seconds(0.5);
        f.game.currentLevel = 3;
        Won(f);
        f.test.Seconds(3.05);
        int score = f.ui.score;
        CloseInterstitial();

        // An interstitial closed at once after NEXT leaves the claim in sight for the rest of the half second.
        f.ClickOn(f.ui.nextLevel);
        f.test.Frames(1);
        CloseInterstitial();
        Assert.Null(ads.onScreen);
        // The transition is under way and the claim is still visible, which is the gap the presses
        // below aim at.
        Assert.Equal(1, f.game.is_nextLevel);
        Assert.True(f.ui.gemsNextLevel.activeInHierarchy);
        f.ClickOn(f.ui.gemsNextLevel);
        f.Press(InputKeys.Enter);
        Assert.IsNotType<RewardedAd>(ads.onScreen);
        // A click straight on the button must be refused as well, so the block does not depend on
        // what covers the control or has the focus.
        Assert.False(f.ui.gemsNextLevel.GetComponent<Button>()!.Click());

        f.test.Seconds(1);
        Assert.Equal(4, f.game.currentLevel);
        // The level went up by one and the score stayed, so none of the three tries was paid.
        Assert.Equal(score, f.ui.score);

        // The next level's screen answers again.
        Won(f);
        f.test.Seconds(3.05);
        CloseInterstitial();
        // The block has to end with the transition; otherwise this click would still return false.
        Assert.True(f.ui.gemsNextLevel.GetComponent<Button>()!.Click());
    }
}
