/*
 * Checks the daily reward from the stored moment to the paid score, on a local clock that the
 * tests set and move themselves. A grab stores the next reward moment and a pending reward, the
 * popup credits the pending sum a little later, and a start credits one that was left over. The
 * refresh turns the remaining time into the button's label, trigger, pulse and badge as frames
 * run. Restart tests copy the data directory of one game and start another on it.
 * DailyRewardController.Instance is shared static state, so it is read after the fixture it should
 * belong to has started.
 */
using Korvelle.Names;
using Korvelle.Scene.Screens.Looks;
using Korvelle.Tests.Game;
using Korvelle.UI;

namespace Korvelle.Tests.UI;

public class DailyRewardTests
{
    static readonly DateTime NewYear = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(-8.0)]
    [InlineData(5.5)]
    [InlineData(14.0)]
    public void The_first_moment_of_2024_UTC_is_stored_as_one_number_whatever_the_local_offset(double offsetHours)
    {
        using var f = UiFixture.Started(NewYear, TimeSpan.FromHours(offsetHours));
        var timer = DailyRewardController.Instance;
        // The moment is stored in UTC, so the five offsets must give the same text. The number is
        // the UTC tick count with the sign bit set: 638396640000000000 - 9223372036854775808 =
        // -8584975396854775808.
        timer.StoreNextRewardTime(f.Clock().localNow);

        Assert.Equal("-8584975396854775808", f.prefs.GetString(PrefKeys.NextDailyRewardTime));
        Assert.Equal(f.Clock().localNow, timer.GetNextRewardTime());
        // DateTime equality compares ticks and ignores the kind, so the kind needs a check of its
        // own.
        Assert.Equal(DateTimeKind.Local, timer.GetNextRewardTime().Kind);
    }

    [Theory]
    [InlineData(1L)]
    [InlineData(638396640000000000L)]
    [InlineData(3155378975999999999L)]
    public void Every_moment_unpacks_to_itself_and_always_packs_negative(long ticks)
    {
        // The cases are the first tick after zero, the start of 2024 and the last tick a DateTime
        // can hold. Tick counts stay well below the sign bit, so setting it loses nothing and
        // makes the packed number negative.
        var moment = new DateTime(ticks, DateTimeKind.Utc);
        long packed = PackedMoment.Pack(moment);
        Assert.True(packed < 0);
        Assert.True(PackedMoment.TryUnpack(packed, out var back));
        Assert.Equal(moment, back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Fact]
    public void The_stored_moment_is_on_disk_at_once_and_the_countdown_goes_on_after_a_restart()
    {
        string copy;
        using (var f = UiFixture.Started(NewYear, TimeSpan.FromHours(2)))
        {
            // The default wait is six hours, so the reward falls at 06:00 UTC, which is 08:00 at
            // the offset of +2.
            DailyRewardController.Instance.ResetNextRewardTime();
            // Copied before the frame ends: only the explicit flush can have written it.
            copy = f.CopyOfDataOnDisk();
        }
        using var g = UiFixture.Started(NewYear.AddHours(2), TimeSpan.FromHours(2), dataDir: copy);
        var timer = DailyRewardController.Instance;
        // The second game starts two hours later, which leaves four of the six hours. Half a
        // second on, 03:59:59.5 is cut down, not rounded, to 03:59:59.
        Assert.Equal(TimeSpan.FromHours(4), timer.TimeUntilReward);
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Local), timer.NextRewardTime);
        Assert.Equal("REWARD IN 03:59:59", Refreshed(g, TimeSpan.FromSeconds(0.5)));
    }

    /// <summary>Moves the local clock on and lets the refresh run once.</summary>
    static string Refreshed(GameFixture f, TimeSpan by)
    {
        // The local clock moves by this call and not by the frame, so a test knows the remaining
        // time exactly. The frame is needed because the label changes in the refresh, not when the
        // clock does.
        f.Clock().Advance(by);
        f.test.Frames(1);
        return f.ui.dailyRewardBtnText.text;
    }

    [Fact]
    public void The_countdown_passes_its_last_seconds_and_then_offers_the_reward_without_a_tap()
    {
        using var f = UiFixture.Started(NewYear);
        Assert.Equal(UIManager.GrabRewardText, f.ui.dailyRewardBtnText.text);
        // The remaining time goes 2.5, 1.5, 0.5, 0.01 and 0 seconds. Fractions are cut off, so the
        // label reads 00:00:00 for the whole last second, and the reward is offered when the rest
        // reaches zero.
        DailyRewardController.Instance.StoreNextRewardTime(NewYear.AddSeconds(2.5));

        Assert.Equal("REWARD IN 00:00:02", Refreshed(f, TimeSpan.Zero));
        Assert.Equal(Triggers.Deactivate, f.ui.dailyRewardAnimator!.lastTrigger);
        Assert.Equal("REWARD IN 00:00:01", Refreshed(f, TimeSpan.FromSeconds(1)));
        Assert.Equal("REWARD IN 00:00:00", Refreshed(f, TimeSpan.FromSeconds(1)));
        Assert.Equal("REWARD IN 00:00:00", Refreshed(f, TimeSpan.FromSeconds(0.49)));
        Assert.Equal(UIManager.GrabRewardText, Refreshed(f, TimeSpan.FromSeconds(0.01)));
        Assert.Equal(Triggers.Activate, f.ui.dailyRewardAnimator.lastTrigger);
    }

    [Theory]
    [InlineData(6, 0, 0, "REWARD IN 05:59:59")]
    [InlineData(25, 0, 0, "REWARD IN 00:59:59")]
    [InlineData(48, 0, 0, "REWARD IN 23:59:59")]
    [InlineData(0, 0, 30, "REWARD IN 00:00:29")]
    [InlineData(1, 2, 5, "REWARD IN 01:02:04")]
    public void Right_after_a_grab_the_countdown_shows_the_whole_waiting_period_within_the_day(int hours, int minutes, int seconds, string label)
    {
        using var f = UiFixture.Started(NewYear);
        var timer = DailyRewardController.Instance;
        (timer.rewardIntervalHours, timer.rewardIntervalMinutes, timer.rewardIntervalSeconds) = (hours, minutes, seconds);
        f.ui.GrabDailyReward();

        // One millisecond takes the wait just below its full length, so the last second is already
        // cut. Whole days are dropped from the label: 25 hours become 1 day and 00:59:59.999,
        // shown as 00:59:59, and 48 hours show as 23:59:59.
        Assert.Equal(label, Refreshed(f, TimeSpan.FromMilliseconds(1)));
        // The label of a wait longer than a day can look short, but the reward itself still waits
        // for the full period.
        Assert.False(DailyRewardController.Instance.CanRewardNow());
    }

    [Fact]
    public void A_daylight_saving_change_during_the_wait_neither_moves_the_reward_nor_the_countdown()
    {
        using var f = UiFixture.Started(NewYear, TimeSpan.FromHours(1));
        f.Clock().ChangeOffsetAt(NewYear.AddHours(1), TimeSpan.FromHours(2));
        var timer = DailyRewardController.Instance;
        f.ui.GrabDailyReward();

        // It is 01:00 local time now and the reward reads 08:00, so subtracting local times would
        // give seven hours. The true wait between the two UTC moments is six.
        Assert.Equal(TimeSpan.FromHours(6), timer.TimeUntilReward);
        // The moment reads at its own local hour: 06:00 UTC falls after the change, at +2.
        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Local), timer.GetNextRewardTime());
        Assert.Equal("REWARD IN 05:59:59", Refreshed(f, TimeSpan.FromMilliseconds(1)));
        // The two hours cross the change, so the local clock has jumped by three, yet the
        // countdown loses two.
        Assert.Equal("REWARD IN 03:59:59", Refreshed(f, TimeSpan.FromHours(2)));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("12345")]
    [InlineData("-1")]
    [InlineData("-4611686018427387904")]
    [InlineData("9223372036854775807")]
    public void A_stored_moment_that_is_no_date_is_logged_once_and_leaves_the_reward_available(string stored)
    {
        // A plain fixture is used so that the text and the clock are in place before this test
        // runs any time. The first two values are no whole numbers and the third overflows a long.
        // 12345 and the largest long are not negative, as a packed moment must be. The last two
        // negative ones hold more ticks, once the sign bit is taken off, than a DateTime allows.
        using var f = new GameFixture();
        f.prefs.SetString(PrefKeys.NextDailyRewardTime, stored);
        f.test.host.services.localClock = new Korvelle.Platform.Services.SettableLocalClock(NewYear, TimeSpan.Zero);
        f.test.Seconds(1);

        Assert.Equal(UIManager.GrabRewardText, f.ui.dailyRewardBtnText.text);
        Assert.True(DailyRewardController.Instance.CanRewardNow());
        // A second of frames has run by now, so a refresh that logged the bad value each time
        // would leave more than one line.
        Assert.Single(f.test.host.log.lines, l => l.Contains(stored, StringComparison.Ordinal) && l.Contains(PrefKeys.NextDailyRewardTime));

        // A grab replaces the bad text with a proper moment, after which the wait works as usual.
        f.ui.GrabDailyReward();
        Assert.True(f.ui.rewardUI.activeSelf);
        Assert.False(DailyRewardController.Instance.CanRewardNow());
    }

    [Fact]
    public void A_grab_always_pays_a_multiple_of_5_from_20_to_50()
    {
        using var f = UiFixture.Started(NewYear);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // Deleting the stored moment makes the reward available again without moving the
            // clock.
            f.prefs.DeleteKey(PrefKeys.NextDailyRewardTime);
            f.ui.GrabDailyReward();
            seen.Add(f.prefs.GetInt(PrefKeys.PendingDailyReward, -1));
        }
        // The sorted set checks two things at once: no other sum was drawn in 400 grabs, and all
        // seven sums did turn up.
        Assert.Equal(new[] { 20, 25, 30, 35, 40, 45, 50 }, seen);
    }

    [Theory]
    [InlineData(20, 20)]
    [InlineData(23, 20)]
    [InlineData(49, 45)]
    public void A_drawn_reward_is_cut_down_to_a_multiple_of_5(int drawn, int paid)
    {
        using var f = UiFixture.Started(NewYear);
        var timer = DailyRewardController.Instance;
        (timer.minRewardValue, timer.maxRewardValue) = (drawn, drawn);
        // With equal bounds the draw is fixed, so the cut can be traced: 23 holds four whole fives
        // and pays 20, 49 holds nine and pays 45.
        f.ui.GrabDailyReward();
        Assert.Equal(paid, f.prefs.GetInt(PrefKeys.PendingDailyReward, -1));
    }

    [Fact]
    public void The_gift_control_breathes_and_wears_its_badge_only_while_a_reward_waits()
    {
        using var f = UiFixture.Started(NewYear);
        var pulse = f.ui.dailyRewardBtn.GetComponent<Pulse>()!;
        var badge = f.Named("Badge");
        Assert.Same(f.ui.dailyRewardBtn.transform, badge.transform.parent);
        void Waits(bool reward)
        {
            Assert.Equal(reward, pulse.playing);
            Assert.Equal(reward, badge.activeSelf);
        }

        Waits(true);
        f.ui.GrabDailyReward();
        // The popup credits its reward after about 1.3 s, so two seconds let it finish before it
        // is hidden.
        f.test.Seconds(2);
        f.ui.HideRewardUI();
        Waits(false);
        Refreshed(f, TimeSpan.FromHours(6));
        Waits(true);
    }

    [Fact]
    public void The_gift_control_is_left_alone_while_the_home_screen_is_hidden()
    {
        using var f = UiFixture.Started(NewYear);
        f.ui.homePanel.SetActive(false);
        // The state changes from available to waiting while the home screen is hidden, so the old
        // label and trigger must survive the frames below.
        DailyRewardController.Instance.StoreNextRewardTime(NewYear.AddHours(1));
        f.test.Frames(2);
        Assert.Equal(UIManager.GrabRewardText, f.ui.dailyRewardBtnText.text);
        Assert.Equal("activate", f.ui.dailyRewardAnimator!.lastTrigger);

        f.ui.homePanel.SetActive(true);
        f.test.Frames(1);
        // One frame after the screen returns the label has caught up. It shows the full hour
        // because the local clock has not moved.
        Assert.Equal("REWARD IN 01:00:00", f.ui.dailyRewardBtnText.text);
        Assert.Equal("deactivate", f.ui.dailyRewardAnimator.lastTrigger);
    }

    [Fact]
    public void A_tap_while_waiting_does_nothing()
    {
        using var f = UiFixture.Started(NewYear);
        f.ui.GrabDailyReward();
        f.test.Seconds(3);
        f.ui.HideRewardUI();
        int score = f.ui.score;
        string moment = f.prefs.GetString(PrefKeys.NextDailyRewardTime);

        f.ClickOn(f.ui.dailyRewardBtn);
        f.test.Seconds(2);
        Assert.False(f.ui.rewardUI.activeSelf);
        Assert.Equal(score, f.ui.score);
        // An unchanged moment shows that the tap did not start the wait afresh either.
        Assert.Equal(moment, f.prefs.GetString(PrefKeys.NextDailyRewardTime));
    }

    [Fact]
    public void With_the_refresh_disabled_the_label_stays_yet_a_grab_still_pays()
    {
        using var f = UiFixture.Started(NewYear);
        var timer = DailyRewardController.Instance;
        timer.disable = true;
        // A marker text that the refresh would overwrite shows whether it ran.
        f.ui.dailyRewardBtnText.text = "as the scene left it";
        f.ui.GrabDailyReward();
        f.test.Seconds(2);

        Assert.Equal("as the scene left it", f.ui.dailyRewardBtnText.text);
        // 20 is the smallest sum a grab can pay, so any drawn reward meets this.
        Assert.True(f.ui.score >= 20);
    }

    [Fact]
    public void A_game_closed_between_the_tap_and_the_reveal_pays_the_reward_at_the_next_start()
    {
        string copy;
        int reward;
        using (var f = UiFixture.Started(NewYear))
        {
            f.ui.GrabDailyReward();
            // Half a second lies before the reveal, so the score is still 0 while the reward is
            // already stored as pending.
            f.test.Seconds(0.5);
            Assert.Equal(0, f.ui.score);
            reward = f.prefs.GetInt(PrefKeys.PendingDailyReward, -1);
            copy = f.CopyOfDataOnDisk();
        }
        Assert.InRange(reward, 20, 50);

        string again;
        using (var g = UiFixture.Started(NewYear.AddMinutes(1), dataDir: copy))
        {
            Assert.Equal(reward, g.ui.score);
            Assert.Equal(reward, g.prefs.GetInt(PrefKeys.CurrentScore, -1));
            // The pending key must go once the sum is in the score. The third start below would
            // otherwise pay it a second time.
            Assert.False(g.prefs.HasKey(PrefKeys.PendingDailyReward));
            Assert.False(DailyRewardController.Instance.CanRewardNow());
            g.test.Frames(1);
            again = g.CopyOfDataOnDisk();
        }
        using var h = UiFixture.Started(NewYear.AddMinutes(2), dataDir: again);
        Assert.Equal(reward, h.ui.score);
    }

    [Fact]
    public void A_reward_credited_by_its_popup_is_not_paid_again_at_the_next_start()
    {
        string copy;
        int score;
        using (var f = UiFixture.Started(NewYear))
        {
            f.ui.GrabDailyReward();
            // Two seconds are enough for the popup to credit the reward, so the copy must hold the
            // new score and no pending sum.
            f.test.Seconds(2);
            score = f.ui.score;
            copy = f.CopyOfDataOnDisk();
        }
        using var g = UiFixture.Started(NewYear.AddMinutes(1), dataDir: copy);
        Assert.Equal(score, g.ui.score);
    }
}
