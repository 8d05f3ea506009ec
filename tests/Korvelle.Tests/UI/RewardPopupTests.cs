/*
 * Follows the reward popup through its phases by stepping the clock and reading the controller's
 * parts in between. First the gift box shakes and swells, then the reveal swaps it for the reward
 * and credits the score, and shortly after that the popup is finished and can be closed by key or
 * tap. Each test opens it in a fresh game, through ShowRewardUI or the daily reward button, and
 * its waits are chosen to land in one of these phases.
 */
using System.Numerics;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.UI;

namespace Korvelle.Tests.UI;

public class RewardPopupTests
{
    [Fact]
    public void The_popup_credits_its_reward_once_at_the_reveal_and_ignores_taps_and_second_rewards_until_it_ends()
    {
        using var f = UiFixture.Started();
        var popup = f.ui.rewardUI.GetComponent<RewardUIController>()!;
        // A known start makes the credits countable: 135 at the end means the 35 arrived once,
        // while 185 would mean the second reward of 50 came in too.
        f.ui.score = 100;
        f.ui.ShowRewardUI(35);
        Assert.True(popup.isRewarding);
        Assert.True(popup.animatedGiftBox.gameObject.activeSelf);
        Assert.False(popup.reward.activeSelf);

        f.test.Seconds(0.5);
        f.ui.ShowRewardUI(50);
        f.ui.HideRewardUI();
        f.Press(InputKeys.Space);
        f.ClickOn(f.ui.rewardUI);
        Assert.True(f.ui.rewardUI.activeSelf);

        // Stays -1 if the score does not change within 120 frames, which then fails the range
        // check.
        int revealFrame = -1;
        for (int frame = 0; frame < 120 && revealFrame < 0; frame++)
        {
            f.test.Frames(1);
            if (f.ui.score != 100) revealFrame = frame;
        }
        // 0.5 s and five frames above, then the reveal: about 1.3 s after the popup opened.
        Assert.InRange(revealFrame, 40, 52);
        Assert.Equal(135, f.ui.score);
        Assert.Equal(135, f.prefs.GetInt(PrefKeys.CurrentScore, -1));
        Assert.Equal("35", popup.rewardText.text);
        Assert.False(popup.animatedGiftBox.gameObject.activeSelf);
        Assert.True(popup.reward.activeSelf);
        // The congratulation text is not part of the reveal itself; it has to follow within the
        // next 0.2 s, when isRewarding ends.
        Assert.False(popup.congratsText.activeSelf);

        f.test.Seconds(0.2);
        Assert.False(popup.isRewarding);
        Assert.True(popup.congratsText.activeSelf);
        Assert.True(popup.sunburst.activeSelf);
        Assert.True(popup.TapToContinue.activeSelf);
        Assert.Equal(Triggers.Reward, popup.reward.GetComponent<Korvelle.Platform.Rendering.Animator>()!.lastTrigger);
        f.test.Seconds(2);
        Assert.Equal(135, f.ui.score);

        f.Press(InputKeys.Space);
        Assert.False(f.ui.rewardUI.activeSelf);
        Assert.False(popup.TapToContinue.activeSelf);
    }

    /// <summary>
    /// The first round leaves the box hidden and the reward showing, so the second opening only
    /// passes if it resets both before it starts.
    /// </summary>
    [Theory]
    [InlineData(InputKeys.Space)]
    [InlineData(InputKeys.Escape)]
    public void A_finished_popup_closes_by_key_and_the_next_one_starts_again_from_the_gift_box(InputKeys key)
    {
        using var f = UiFixture.Started();
        var popup = f.ui.rewardUI.GetComponent<RewardUIController>()!;
        f.ui.ShowRewardUI(20);
        f.test.Seconds(2);
        Assert.False(popup.animatedGiftBox.gameObject.activeSelf);

        f.Press(key);
        Assert.False(f.ui.rewardUI.activeSelf);
        f.ui.ShowRewardUI(25);
        Assert.True(popup.animatedGiftBox.gameObject.activeSelf);
        Assert.False(popup.reward.activeSelf);
        Assert.False(popup.congratsText.activeSelf);
    }

    [Fact]
    public void The_gift_box_ends_its_swell_at_ten_times_its_scale()
    {
        using var f = UiFixture.Started();
        var popup = f.ui.rewardUI.GetComponent<RewardUIController>()!;
        f.ui.ShowRewardUI(20);
        f.test.Seconds(0.9);
        var shaken = popup.animatedGiftBox.scale;
        Assert.InRange(shaken.X, 0.6f, 1f);
        Assert.InRange(shaken.Y, 0.6f, 1f);
        Assert.InRange(MathF.Abs(popup.animatedGiftBox.rotation), 0f, 10f);

        // The scale is read before each step, so when the box disappears, last still holds the
        // scale of its final visible frame.
        Vector2 last = shaken;
        for (int i = 0; i < 30 && popup.animatedGiftBox.gameObject.activeSelf; i++)
        {
            last = popup.animatedGiftBox.scale;
            f.test.Frames(1);
        }
        Assert.Equal(10f, last.X, 3);
        Assert.Equal(10f, last.Y, 3);
    }

    [Fact]
    public void Grabbing_by_click_opens_the_popup_and_tapping_after_it_closes_it()
    {
        using var f = UiFixture.Started();
        f.ClickOn(f.ui.dailyRewardBtn);
        Assert.True(f.ui.rewardUI.activeSelf);
        // The test's clock stands still, so the whole waiting period is left.
        Assert.Equal("REWARD IN 06:00:00", f.ui.dailyRewardBtnText.text);

        f.test.Seconds(2);
        // By 2 s the reveal is over and the reward is in the score. The value is kept to show that
        // the closing tap adds nothing more.
        int score = f.ui.score;
        Assert.InRange(score, 20, 50);
        f.ClickOn(f.ui.rewardUI.GetComponent<RewardUIController>()!.TapToContinue);
        Assert.False(f.ui.rewardUI.activeSelf);
        Assert.Equal(score, f.ui.score);
    }
}
