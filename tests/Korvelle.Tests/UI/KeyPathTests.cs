/*
 * Sends single key and gamepad presses to the consent card, the level complete screen and the game
 * over screen, and checks which of them answer. The consent tests use a plain fixture, where the
 * card is still up after StartUp, while the others begin from a started game. What a press did is
 * read from flags, stored preferences and logged events, or from whether the scene was rebuilt.
 * IsDrawn and CloseInterstitial help where a control's active flag or a covering ad would mislead.
 */
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

/// <summary>Keys and the gamepad on the screens where they once did nothing, or the wrong thing.</summary>
public class KeyPathTests
{
    [Theory]
    [InlineData(InputKeys.Enter)]
    [InlineData(InputKeys.Space)]
    [InlineData(InputKeys.PadA)]
    public void The_consent_card_is_accepted_by_the_main_keys(InputKeys key)
    {
        using var f = new GameFixture();
        f.StartUp();
        Assert.True(f.test.host.services.consent.isShowing);
        f.Press(key);
        Assert.False(f.test.host.services.consent.isShowing);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.Policy, 0));
    }

    [Fact]
    public void Escape_does_not_close_the_consent_card()
    {
        using var f = new GameFixture();
        f.StartUp();
        f.Press(InputKeys.Escape);
        Assert.True(f.test.host.services.consent.isShowing);
    }

    [Theory]
    [InlineData(InputKeys.Enter)]
    [InlineData(InputKeys.Space)]
    [InlineData(InputKeys.PadA)]
    public void A_main_key_on_level_complete_with_the_rating_prompt_never_rates(InputKeys key)
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = 5;
        f.ui.StartCoroutine(f.ui.LevelComplete());
        // 3.5 s is past the three seconds at which the rating prompt and the next level control
        // appear.
        f.test.Seconds(3.5);
        Assert.True(f.ui.ratingPanel.activeSelf);
        f.Press(key);
        f.test.Frames(2);
        // A rating would leave a trace in the game's field, in the preferences or in the events,
        // so all three must stay at zero.
        Assert.Equal(0, f.game.ratingGiven);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.RatingGiven, 0));
        Assert.Equal(0, f.EventCount("Rating_Given"));
        Assert.True(f.ui.ratingPanel.activeSelf);
    }

    [Fact]
    public void The_in_play_home_control_stays_active_but_is_not_drawn_while_a_screen_covers_it()
    {
        using var f = UiFixture.Started();
        f.ui.StartGame();
        f.test.Frames(2);
        Assert.True(IsDrawn(f, f.ui.homeButton));
        foreach (var cover in new[] { f.ui.levelCompletePanel, f.ui.gameOverPanel })
        {
            cover.SetActive(true);
            f.test.Frames(1);
            Assert.True(f.ui.homeButton.activeSelf);
            Assert.False(IsDrawn(f, f.ui.homeButton), cover.name);
            cover.SetActive(false);
            f.test.Frames(1);
            Assert.True(IsDrawn(f, f.ui.homeButton), cover.name);
        }
    }

    static bool IsDrawn(GameFixture f, SceneObject control)
    {
        // The active flag says nothing about covering, so the canvas's draw list is searched. A
        // control missing from it, or listed without an image or a button, counts as not drawn.
        foreach (var node in f.test.scene.GetSystem<OverlayCanvas>().drawOrder)
            if (node.obj == control) return node.image != null && node.button != null;
        return false;
    }

    [Fact]
    public void Escape_on_game_over_goes_home_once_the_restart_control_shows()
    {
        using var f = UiFixture.Started();
        f.ui.StartCoroutine(f.ui.CheckGameOver());
        Assert.True(f.test.host.RunUntil(() => f.ui.gameOverPanel.activeSelf, 600));
        CloseInterstitial(f);
        var before = f.ui;
        f.Press(InputKeys.Escape);
        f.test.Frames(1);
        // Before the restart control shows, Escape must leave the same scene standing. After it
        // shows, the same key replaces f.ui with a new one.
        Assert.Same(before, f.ui);
        Assert.True(f.test.host.RunUntil(() => f.ui.restartButton.activeSelf, 600));
        CloseInterstitial(f);
        f.Press(InputKeys.Escape);
        f.test.Frames(2);
        Assert.NotSame(before, f.ui);
        Assert.True(f.ui.homePanel.activeSelf);
    }

    // An interstitial over the screen takes Escape for itself first.
    static void CloseInterstitial(GameFixture f)
    {
        // Without an interstitial the lookup gives null, the rest of the chain is skipped and just
        // the frame runs.
        f.test.scene.Find(AdNetwork.InterstitialCloseName)?.GetComponent<Button>()!.Click();
        f.test.Frames(1);
    }
}
