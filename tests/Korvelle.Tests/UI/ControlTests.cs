/*
 * Drives the game's screens through UiFixture, which clicks on named or given objects and presses
 * keys, then checks panel visibility, stored preferences, counted events and host services such as
 * the toast and share sheet. Most tests start from a running game and switch on the panels they
 * need, rather than playing up to them. The last one instead runs the whole program in-process and
 * reads the report it writes.
 */
using System.Text.Json;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Testing;
using Korvelle.Services;

namespace Korvelle.Tests.UI;

/// <summary>The screens' controls pressed as a player presses them: by mouse over their rectangles, and by key.</summary>
public class ControlTests
{
    [Fact]
    public void The_settings_screen_opens_by_its_control_toggles_both_switches_and_closes_by_escape_or_enter()
    {
        using var f = UiFixture.Started();
        f.test.Seconds(2);
        f.ClickOn(f.Named("SettingsButton"));
        Assert.True(f.ui.settingPanel.activeSelf);
        Assert.True(f.ui.blackFG.activeSelf);

        // One click on each switch must store Disabled, which shows that both start out enabled in
        // this run.
        f.ClickOn(f.Named("MusicSwitch"));
        f.ClickOn(f.Named("SoundSwitch"));
        Assert.Equal(Switches.Disabled, f.prefs.GetString(PrefKeys.MusicStatus));
        Assert.Equal(Switches.Disabled, f.prefs.GetString(PrefKeys.SoundStatus));

        f.Press(InputKeys.Escape);
        Assert.False(f.ui.settingPanel.activeSelf);
        // Opened a second time because Escape has closed it, and Enter needs its own open panel to
        // act on.
        f.ClickOn(f.Named("SettingsButton"));
        f.Press(InputKeys.Enter);
        Assert.False(f.ui.settingPanel.activeSelf);
    }

    [Fact]
    public void The_shop_opens_and_closes_with_its_events()
    {
        using var f = UiFixture.Started();
        f.ClickOn(f.Named("ShopButton"));
        Assert.True(f.ui.shopPanel.activeSelf);
        Assert.Equal(1, f.EventCount("Shop_Opened"));
        f.Press(InputKeys.Escape);
        Assert.False(f.ui.shopPanel.activeSelf);
        // Exactly one event for one close, so a key press handled twice would fail here.
        Assert.Equal(1, f.EventCount("Shop_Closed"));
    }

    [Fact]
    public void The_home_screens_outside_controls_reach_their_services()
    {
        using var f = UiFixture.Started();
        f.ClickOn(f.Named("WatchAdButton"));
        // No video has loaded this early: the player is told so and a load starts.
        Assert.Equal("Ad not available", f.test.host.services.toast.text);
        // The fallback of 0 means this passes whether the key is absent or stored as 0. The
        // multiplier offer stores 1 under the same key.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Multiplier, 0));   // a coin video, not the multiplier

        f.ClickOn(f.Named("ShareButton"));
        // Lets frames pass so that the sheet can appear before it is read, and again after Escape
        // so that it can go.
        f.test.Frames(2);
        Assert.Equal(OutsideLinks.ShareTitle, f.test.host.services.shareSheet.showing?.subject);
        f.Press(InputKeys.Escape);
        f.test.Frames(1);
        Assert.Null(f.test.host.services.shareSheet.showing);

        f.ClickOn(f.Named("MoreGamesButton"));
        Assert.Equal(1, f.EventCount("More_Games_Button"));
    }

    [Fact]
    public void The_multiplier_offer_asks_for_the_video_that_pays_the_level_end_multiplier()
    {
        using var f = UiFixture.Started();
        // Both the panel and the control inside the offer are switched on by hand, as no level has
        // been completed here.
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.gemsNextLevel.SetActive(true);
        f.ClickOn(f.ui.gemsNextLevel);
        // The stored 1 marks the request as the multiplier's, and it is set even though no video
        // could be shown.
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.Multiplier, 0));
        Assert.Equal("Ad not available", f.test.host.services.toast.text);   // none loaded this early
    }

    [Fact]
    public void A_paid_multiplier_video_hides_both_level_complete_controls_as_its_transition_starts()
    {
        using var f = UiFixture.Started();
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.nextLevel.SetActive(true);
        f.ui.gemsNextLevel.SetActive(true);
        f.ClickOn(f.ui.gemsNextLevel);
        // The reward is delivered by a direct call, since no video is loaded to finish. The click
        // before it has already stored the multiplier choice, and 10 gems must end as a score of
        // 30.
        f.game.totalGems = 10;
        f.game.ReceiveReward();

        Assert.Equal(30, f.ui.score);
        Assert.False(f.ui.nextLevel.activeSelf);
        Assert.False(f.ui.gemsNextLevel.activeSelf);
        Assert.Equal(1, f.game.is_nextLevel);
    }

    [Fact]
    public void The_rating_prompt_rates_by_enter_only_once_the_player_moved_to_its_control()
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = 5;
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.showRatingCanvas();
        f.Press(InputKeys.Enter);
        // Enter alone must not rate: the prompt appears unasked, and a key pressed for something
        // else would otherwise count as a rating. Tab moves to the control first, and then the
        // same key works.
        Assert.Equal(0, f.game.ratingGiven);
        f.Press(InputKeys.Tab);
        f.Press(InputKeys.Enter);
        Assert.Equal(1, f.game.ratingGiven);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.RatingGiven, 0));
        Assert.Equal(1, f.EventCount("Rating_Given"));
    }

    [Fact]
    public void The_in_play_home_control_reloads_the_scene_at_normal_speed()
    {
        using var f = UiFixture.Started();
        // Kept to compare by identity: the reload must produce a new UI object, not the old one
        // with its panels reset.
        var before = f.ui;
        // As a run shows it: the home screen hidden, the in-play home control shown.
        f.ui.homePanel.SetActive(false);
        f.ui.homeButton.SetActive(true);
        // Slowed on purpose, so that finding 1 afterwards proves the speed was restored and not
        // merely left alone.
        f.test.host.clock.timeScale = 0.5f;
        f.ClickOn(f.ui.homeButton);
        // The scene is checked only after a frame has run, giving the reload time to take effect.
        f.test.Frames(1);
        Assert.NotSame(before, f.ui);
        Assert.Equal(1f, f.test.host.clock.timeScale);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.False(f.ui.homeButton.activeSelf);
    }

    [Fact]
    public void The_report_carries_the_hud_texts_at_exit()
    {
        using var dir = new TemporaryFolder("hud");
        string report = dir["report.json"];
        // Main is called directly, so its return value is the exit code. The fresh data folder
        // keeps saved progress out of the texts, which is why the score reads 0 and the level #1.
        int code = Program.Main(["--headless", "--seconds", "1", "--seed", "3", "--data-dir", dir.path, "--report", report]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var hud = doc.RootElement.GetProperty("hud");
        // The report holds the texts as displayed, so even numbers are compared as strings, with
        // their # and % signs.
        Assert.Equal("0", hud.GetProperty("scoreText").GetString());
        Assert.Equal("0", hud.GetProperty("shopScoreText").GetString());
        Assert.Equal("#1", hud.GetProperty("nextLevelText").GetString());
        Assert.Equal("0%", hud.GetProperty("sliderValue").GetString());
        Assert.Equal("GRAB YOUR REWARD!", hud.GetProperty("dailyRewardBtnText").GetString());
    }
}
