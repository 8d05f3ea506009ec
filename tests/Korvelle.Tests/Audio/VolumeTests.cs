/*
 * Drives the settings panel's volume sliders with scripted mouse input and checks three results
 * together: the stored percent, the label or slider value, and the loudness of the playing
 * sources. InSettings starts a game with the panel open, Along turns a fraction of a slider into a
 * canvas point, and Drag presses and releases there. Shares divides out each entry's own volume,
 * so one expected number fits sounds of different loudness. The audio manager is reached through
 * its static instance, so a fixture must be started before it is read.
 */
using System.Numerics;
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Storage;
using Korvelle.Tests.Game;
using Korvelle.Tests.UI;

namespace Korvelle.Tests.Audio;

/// <summary>The settings panel's volume sliders, their stored percent and the loudness they give every sound.</summary>
public class VolumeTests
{
    static AudioManager manager => AudioManager.instance;

    /// <summary>Each source's volume as a share of its entry's own volume.</summary>
    static float[] Shares(bool music) => manager.sounds.Where(s => s.isMusic == music).Select(s => s.source!.volume / s.volume).ToArray();

    /// <summary>
    /// Maps t across the slider's width at half its height: 0 and 1 are its two ends, and values
    /// outside that range give points beyond them. The rectangle is read at the time of the call,
    /// so the panel must already be in place.
    /// </summary>
    static Vector2 Along(GameFixture f, string slider, float t)
    {
        Assert.True(OverlayCanvas.TryResolve(f.Named(slider), out var rect));
        return rect.ToCanvas(rect.localMin + rect.size * new Vector2(t, 0.5f));
    }

    /// <summary>
    /// Holds the button down for one frame at each point, then releases it at the last point for
    /// one more frame. At least one point is needed, since the release reads the last one.
    /// </summary>
    static void Drag(GameFixture f, params Vector2[] points)
    {
        foreach (var p in points)
        {
            f.test.host.scriptedInput = new InputFrame { mousePosition = p, mouseLeftDown = true };
            f.test.Frames(1);
        }
        f.test.host.scriptedInput = new InputFrame { mousePosition = points[^1] };
        f.test.Frames(1);
    }

    /// <param name="stored">preferences as an earlier start left them, before the audio manager reads them</param>
    static GameFixture InSettings(Action<PreferenceStore>? stored = null)
    {
        var f = new GameFixture(extra: scene =>
        {
            GameFixture.TermsAccepted(scene);
            stored?.Invoke(scene.host.prefs);
        });
        // Preferences go in through the scene callback above, not after this call, because the
        // stored volumes are to be tested as start-up finds them.
        f.StartUp();
        f.ui.OpenSettingPanel();
        f.test.Seconds(2);
        return f;
    }

    [Fact]
    public void A_drag_along_a_slider_stores_the_whole_percent_and_sets_only_its_own_kind_of_sound()
    {
        using var f = InSettings();
        Assert.All(Shares(music: true), s => Assert.Equal(1f, s, 4));
        Assert.Equal("MUSIC 100%", f.Named("MusicVolumeLabel").GetComponent<Text>()!.text);

        // The end point is 25.4 percent of the way along. The share must then be 0.25, not 0.254,
        // so the loudness follows the whole percent that is stored.
        Drag(f, Along(f, "MusicVolumeSlider", 0.9f), Along(f, "MusicVolumeSlider", 0.254f));
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(25, f.prefs.GetInt(PrefKeys.MusicVolume, -1));
        Assert.All(Shares(music: true), s => Assert.Equal(0.25f, s, 4));
        Assert.All(Shares(music: false), s => Assert.Equal(1f, s, 4));
        Assert.Equal("MUSIC 25%", f.Named("MusicVolumeLabel").GetComponent<Text>()!.text);

        // Past either end the slider stops at its end.
        Drag(f, Along(f, "EffectsVolumeSlider", 0.5f), Along(f, "EffectsVolumeSlider", -0.3f));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.EffectsVolume, -1));
        Assert.All(Shares(music: false), s => Assert.Equal(0f, s));
        Drag(f, Along(f, "EffectsVolumeSlider", 0.5f), Along(f, "EffectsVolumeSlider", 1.4f));
        Assert.Equal(100, f.prefs.GetInt(PrefKeys.EffectsVolume, -1));
        // Still the quarter set by the first drag: neither effects drag may touch the music.
        Assert.All(Shares(music: true), s => Assert.Equal(0.25f, s, 4));
        // The drag on the slider was no click on the switches or the close control.
        Assert.True(f.ui.settingPanel.activeSelf);
        Assert.Equal(Switches.Enabled, f.game.currentMusicStatus);
    }

    [Theory]
    [InlineData(40, 40, false)]
    [InlineData(0, 0, false)]
    [InlineData(250, 100, true)]
    [InlineData(-5, 0, true)]
    public void A_stored_volume_is_applied_at_start_and_one_out_of_range_is_clamped_with_a_log_line(int stored, int applied, bool logged)
    {
        using var f = InSettings(p =>
        {
            p.SetInt(PrefKeys.MusicVolume, stored);
            p.SetInt(PrefKeys.EffectsVolume, stored);
        });
        Assert.Equal(applied, manager.musicVolume);
        Assert.All(Shares(music: true), s => Assert.Equal(applied / 100f, s, 4));
        Assert.All(Shares(music: false), s => Assert.Equal(applied / 100f, s, 4));
        // The preference itself must hold the clamped value, so a stored 250 reads back as 100.
        Assert.Equal(applied, f.prefs.GetInt(PrefKeys.MusicVolume, -1));
        Assert.Equal(applied, (int)f.Named("EffectsVolumeSlider").GetComponent<Slider>()!.value);
        // The line is recognised by the preference key it contains, and a value in range, 0
        // included, must leave none.
        Assert.Equal(logged, f.test.host.log.lines.Any(l => l.Contains(PrefKeys.MusicVolume)));
    }

    [Fact]
    public void The_music_switch_keeps_its_behaviour_and_leaves_the_volume_alone()
    {
        using var f = InSettings(p => p.SetInt(PrefKeys.MusicVolume, 60));
        f.ClickOn(f.Named("MusicSwitch"));
        // The click is given one frame to take effect before the switch's state and the source are
        // read.
        f.test.Frames(1);
        Assert.Equal(Switches.Disabled, f.game.currentMusicStatus);
        Assert.False(manager.sounds.Single(s => s.name == SoundNames.BackgroundMusic).source!.isPlaying);
        f.ClickOn(f.Named("MusicSwitch"));
        Assert.True(manager.sounds.Single(s => s.name == SoundNames.BackgroundMusic).source!.isPlaying);
        // Checked after the music has been stopped and started again, so a restart that reset the
        // source to full volume would fail here.
        Assert.All(Shares(music: true), s => Assert.Equal(0.6f, s, 4));
        Assert.Equal(60, f.prefs.GetInt(PrefKeys.MusicVolume, -1));
    }
}
