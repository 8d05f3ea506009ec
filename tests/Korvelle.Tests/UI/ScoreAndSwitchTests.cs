/*
 * Checks what the coin score and the music and sound switches leave behind in the labels and
 * icons, in the stored preferences and in the queue of main-thread actions. Score tests set the
 * value and then call UpdateScore, which writes both labels and the preference. Switch tests
 * compare the queue's length before and after a toggle and run a frame to let the queued action
 * happen. The last test uses a bare GameFixture, because its switch must be stored before the
 * first frame runs.
 */
using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

public class ScoreAndSwitchTests
{
    /// <summary>
    /// Tenths of a thousand are cut, not rounded: 1999 gives 1.9k and 999999 gives 999.9k, so the
    /// label never promises more coins than there are. There is no step above k, so a million reads
    /// 1000.0k. The stored number keeps the digits that the label drops.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0k")]
    [InlineData(1050, "1.0k")]
    [InlineData(1234, "1.2k")]
    [InlineData(1999, "1.9k")]
    [InlineData(2000, "2.0k")]
    [InlineData(12345, "12.3k")]
    [InlineData(999999, "999.9k")]
    [InlineData(1000000, "1000.0k")]
    [InlineData(1234567, "1234.5k")]
    public void The_score_shows_cut_thousands_on_both_labels_and_is_stored_exactly(int score, string label)
    {
        using var f = UiFixture.Started();
        f.ui.score = score;
        f.ui.UpdateScore();

        Assert.Equal(label, f.ui.scoreText.text);
        Assert.Equal(label, f.ui.shopScoreText.text);
        Assert.Equal(score, f.prefs.GetInt(PrefKeys.CurrentScore, -1));
    }

    [Theory]
    [InlineData("coin video")]
    [InlineData("multiplier video")]
    [InlineData("daily reward")]
    public void Every_gain_rises_as_plus_n_from_the_coin_pill_where_the_cut_label_would_hide_it(string source)
    {
        using var f = UiFixture.Started();
        // At 2011 the label reads 2.0k, and a gain of 20 would leave it at 2.0k, so only the
        // rising text can show it.
        f.ui.score = 2011;
        f.ui.UpdateScore();
        f.game.totalGems = 7;
        switch (source)
        {
            case "coin video":
                f.game.ReceiveReward();
                break;
            case "multiplier video":
                // Both video cases call ReceiveReward; this preference is what tells the
                // multiplier case from the coin case.
                f.prefs.SetInt(PrefKeys.Multiplier, 1);
                f.game.ReceiveReward();
                break;
            default:
                f.ui.GrabDailyReward();
                // The daily reward goes through the popup, which credits the score only about 1.3
                // s after it opens.
                f.test.Seconds(1.4);
                break;
        }
        var gain = f.ui.coinGainText;
        // The amount is taken from the actual change of the score, so the test holds for a random
        // or changed reward.
        Assert.Equal("+" + (f.ui.score - 2011), gain.text);
        Assert.True(gain.gameObject.activeInHierarchy);
        f.test.Seconds(2);
        Assert.False(gain.gameObject.activeSelf);
    }

    [Fact]
    public void Spending_exactly_2000_coins_leaves_0_shown_as_0()
    {
        using var f = UiFixture.Started();
        f.ui.score = 2000;
        f.ui.UpdateScore();
        f.ui.score -= 2000;
        f.ui.UpdateScore();

        Assert.Equal("0", f.ui.scoreText.text);
        Assert.Equal("0", f.ui.shopScoreText.text);
        // The default of -1 tells a stored 0 from a score that was not stored.
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CurrentScore, -1));
    }

    static bool MusicPlaying() => AudioManager.instance.sounds.Single(s => s.isMusic).source!.isPlaying;

    [Fact]
    public void Toggling_music_twice_queues_its_pause_then_restarts_it_and_stores_each_state()
    {
        using var f = UiFixture.Started();
        // The start may have left actions waiting, so the test counts from here instead of from
        // zero.
        int queued = DoOnMainThread.pendingCount;

        f.ui.ToggleMusic();
        Assert.Equal(queued + 1, DoOnMainThread.pendingCount);
        Assert.Equal(Switches.Disabled, f.prefs.GetString(PrefKeys.MusicStatus));
        Assert.True(f.ui.musicMuteIcon.activeSelf);
        Assert.False(f.ui.musicIcon.activeSelf);
        // Runs the queued pause. Without this frame it would still be waiting when the music
        // restarts and would then silence it. The restart itself is not queued, so it is checked
        // without a frame in between.
        f.test.Frames(1);

        f.ui.ToggleMusic();
        Assert.True(MusicPlaying());
        Assert.Equal(Switches.Enabled, f.prefs.GetString(PrefKeys.MusicStatus));
        Assert.False(f.ui.musicMuteIcon.activeSelf);
        Assert.True(f.ui.musicIcon.activeSelf);

        var events = f.Events();
        int disabled = events.IndexOf("Music_Disabled");
        int enabled = events.IndexOf("Music_Enabled");
        // IndexOf gives -1 for a missing event, so this requires both events and their order.
        Assert.True(disabled >= 0 && enabled > disabled);
    }

    [Fact]
    public void Switching_sound_off_queues_a_pause_and_switching_it_on_makes_no_audio_call()
    {
        using var f = UiFixture.Started();
        int queued = DoOnMainThread.pendingCount;

        f.ui.ToggleSound();
        Assert.Equal(queued + 1, DoOnMainThread.pendingCount);
        Assert.Equal(Switches.Disabled, f.prefs.GetString(PrefKeys.SoundStatus));
        Assert.True(f.ui.soundMuteIcon.activeSelf);
        Assert.False(f.ui.soundIcon.activeSelf);
        f.test.Frames(1);

        // Counted again because the frame above has emptied the queue of the pause.
        queued = DoOnMainThread.pendingCount;
        f.ui.ToggleSound();
        Assert.Equal(queued, DoOnMainThread.pendingCount);
        Assert.Equal(Switches.Enabled, f.prefs.GetString(PrefKeys.SoundStatus));
        Assert.True(f.ui.soundIcon.activeSelf);
        Assert.False(f.ui.soundMuteIcon.activeSelf);
    }

    [Theory]
    [InlineData(PrefKeys.MusicStatus)]
    [InlineData(PrefKeys.SoundStatus)]
    public void A_start_with_a_switch_off_draws_its_mute_icon_over_the_icon_not_beside_it(string key)
    {
        using var f = new GameFixture();
        f.prefs.SetString(key, Switches.Disabled);
        f.test.Frames(1);
        // Each icon and its mute icon share a parent, and a later sibling draws on top. With equal
        // centres and a mute icon at least as large in both directions, the normal icon is fully
        // covered although both stay active.
        var (icon, mute) = key == PrefKeys.MusicStatus ? (f.ui.musicIcon, f.ui.musicMuteIcon) : (f.ui.soundIcon, f.ui.soundMuteIcon);

        Assert.True(icon.activeSelf);
        Assert.True(mute.activeSelf);
        Assert.Same(icon.transform.parent, mute.transform.parent);
        Assert.True(SiblingIndex(mute) > SiblingIndex(icon), "the mute icon draws after the icon");
        Assert.True(OverlayCanvas.TryResolve(icon, out var iconRect));
        Assert.True(OverlayCanvas.TryResolve(mute, out var muteRect));
        Assert.Equal(iconRect.center, muteRect.center);
        Assert.True(muteRect.size.X >= iconRect.size.X && muteRect.size.Y >= iconRect.size.Y, "the mute icon covers the icon");
    }

    /// <summary>
    /// Needs an object with a parent. Gives its position among the parent's children, or -1 if it
    /// is not among them.
    /// </summary>
    static int SiblingIndex(Korvelle.Platform.Scene.SceneObject o)
    {
        var parent = o.transform.parent!;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i) == o.transform) return i;
        return -1;
    }
}
