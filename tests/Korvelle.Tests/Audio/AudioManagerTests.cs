/*
 * Drives the audio manager through the game's start-up scene and checks which sources sound after
 * plays, pauses, a scene reload and a suspend. A test begins with Quiet, which runs one frame,
 * silences the sources and sets the two switches; it then acts on the manager and reads the
 * outcome from Playing or from a source's own flags. Plays take effect within the call, whereas
 * pauses are queued and need one more frame before they can be checked. The manager is a static
 * single instance and the queue is process-wide, so these tests rely on not running in parallel.
 */
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Scene;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Audio;

/// <summary>The audio manager in the game's real scene, on the silent device.</summary>
public class AudioManagerTests
{
    /// <summary>
    /// Read afresh at each use, so after a scene reload it gives the new scene's manager.
    /// </summary>
    static AudioManager manager => AudioManager.instance;

    /// <summary>
    /// Throws on an unknown name and takes the first entry of a duplicated one. The entry has a
    /// source only once the manager has set it up, so call this after Quiet.
    /// </summary>
    static AudioSource Source(string name) => manager.sounds.First(s => s.name == name).source!;

    static AudioSource[] AllSources() => manager.sounds.Select(s => s.source!).ToArray();

    /// <summary>The game started up, with every source quiet and both switches as given.</summary>
    static GameFixture Quiet(string sound = Switches.Enabled, string music = Switches.Enabled, Action<GameScene>? extra = null)
    {
        // The extra step changes the scene before its first frame, so what it adds goes through
        // start-up with the rest.
        var f = new GameFixture(extra: extra);
        // Start-up has to run before the silencing below: it starts the music, which would
        // otherwise show up in later checks.
        f.test.Frames(1);
        foreach (var source in AllSources()) source.Stop();
        f.game.currentSoundStatus = sound;
        f.game.currentMusicStatus = music;
        return f;
    }

    static void OnAnotherThread(Action call)
    {
        var thread = new Thread(() => call());
        thread.Start();
        // Waiting for the thread guarantees that its request is already queued when the test runs
        // its next frame.
        thread.Join();
    }

    /// <summary>
    /// Names come in the order of the manager's entries, not the order of the plays, and a paused
    /// source is left out. Expected lists must follow that order.
    /// </summary>
    static string[] Playing() => manager.sounds.Where(s => s.source!.isPlaying).Select(s => s.name).ToArray();

    /// <summary>
    /// Each row sets the other kind's switch to the opposite or to a value that must not matter.
    /// The "Enabled" row expects silence, so a switch has to equal Switches.Enabled exactly to let
    /// a sound through.
    /// </summary>
    [Theory]
    [InlineData(Switches.Enabled, Switches.Disabled, false, true)]
    [InlineData(Switches.Disabled, Switches.Enabled, false, false)]
    [InlineData("", Switches.Enabled, false, false)]
    [InlineData("Enabled", Switches.Enabled, false, false)]
    [InlineData(Switches.Disabled, Switches.Enabled, true, true)]
    [InlineData(Switches.Enabled, Switches.Disabled, true, false)]
    [InlineData(Switches.Enabled, "", true, false)]
    public void Each_kind_plays_by_name_only_while_its_own_switch_is_enabled(string sound, string music, bool asMusic, bool plays)
    {
        using var f = Quiet(sound, music);
        string name = asMusic ? SoundNames.BackgroundMusic : SoundNames.GemCollect;
        if (asMusic) manager.PlayMusic(name);
        else manager.PlaySound(name);

        Assert.Equal(plays ? [name] : [], Playing());
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_logs_nothing()
    {
        using var f = Quiet();
        // Counted after start-up, so that errors logged there do not affect the comparison.
        int errors = f.test.host.log.errorCount;
        manager.PlaySound("NoSuchSound");
        manager.PlaySound("gemcollect");
        manager.PlayMusic("NoSuchMusic");
        f.test.Frames(1);

        Assert.Empty(Playing());
        Assert.Equal(errors, f.test.host.log.errorCount);
    }

    [Fact]
    public void The_first_entry_of_a_duplicated_name_is_the_one_played()
    {
        using var f = Quiet(extra: scene =>
        {
            var am = scene.Find("AudioManager")!.GetComponent<AudioManager>()!;
            am.sounds = [.. am.sounds, new Sound { name = SoundNames.GemCollect, clip = new AudioClip("second gem", 1f) }];
        });
        manager.PlaySound(SoundNames.GemCollect);

        // Checked by position, because Source and Playing go by name and could not tell the two
        // entries apart. Index 1 is the gem entry and the last is the one added above.
        Assert.True(manager.sounds[1].source!.isPlaying);
        Assert.False(manager.sounds[^1].source!.isPlaying);
    }

    [Fact]
    public void A_name_played_again_while_it_sounds_starts_over_on_its_one_source()
    {
        using var f = Quiet();
        var gem = Source(SoundNames.GemCollect);
        float length = gem.clip!.length;
        manager.PlaySound(SoundNames.GemCollect);
        f.test.Seconds(length * 0.7);
        manager.PlaySound(SoundNames.GemCollect);
        f.test.Seconds(length * 0.7);

        Assert.True(gem.isPlaying);   // 1.4 lengths after the first start: only a restart still sounds
        // Now 1.1 lengths after the second start, so the sound has run out; this also shows that
        // it does not loop.
        f.test.Seconds(length * 0.4);
        Assert.False(gem.isPlaying);
    }

    [Fact]
    public void The_bulk_plays_ignore_the_switches_and_PlaySoundAll_leaves_out_the_fanfare_and_the_music()
    {
        using var f = Quiet(Switches.Disabled, Switches.Disabled);
        manager.PlaySoundAll();
        Assert.Equal([SoundNames.CubeCollect, SoundNames.GemCollect, SoundNames.FruitSlice], Playing());

        // Clears the effects, so the next list shows what PlayMusicAll alone started.
        foreach (var source in AllSources()) source.Stop();
        manager.PlayMusicAll();
        Assert.Equal([SoundNames.BackgroundMusic], Playing());
    }

    [Fact]
    public void A_pause_waits_for_the_next_drain_so_PauseMusic_then_PlayMusicAll_leaves_the_music_paused()
    {
        using var f = Quiet();
        var music = Source(SoundNames.BackgroundMusic);
        manager.PlayMusic(SoundNames.BackgroundMusic);
        manager.PauseMusic(1);
        Assert.True(music.isPlaying);   // the call itself touches no source

        manager.PlayMusicAll();
        f.test.Frames(1);
        Assert.False(music.isPlaying);
        Assert.True(music.isPaused);
    }

    [Fact]
    public void Pauses_asked_for_on_another_thread_run_at_the_next_drain_each_on_its_own_kind()
    {
        using var f = Quiet();
        manager.PlayMusic(SoundNames.BackgroundMusic);
        manager.PlaySound(SoundNames.GemCollect);
        manager.PlaySound(SoundNames.CubeCollect);
        OnAnotherThread(() => manager.PauseSound(1));
        // All three still sound: the other thread has queued its request, and no frame has run
        // since.
        Assert.Equal([SoundNames.CubeCollect, SoundNames.GemCollect, SoundNames.BackgroundMusic], Playing());

        f.test.Frames(1);
        Assert.Equal([SoundNames.BackgroundMusic], Playing());
        OnAnotherThread(() => manager.PauseMusic(1));
        f.test.Frames(1);
        Assert.Empty(Playing());

        // Nothing resumes paused effects: switching sound back on only lets later plays through.
        manager.PlaySound(SoundNames.FruitSlice);
        Assert.Equal([SoundNames.FruitSlice], Playing());
    }

    /// <summary>Stands in for the ad SDK's thread: asks for a pause after this frame's drain, in the frame that reloads the scene.</summary>
    sealed class PauseThenReload : Behaviour
    {
        /// <summary>
        /// Static, so the test can set it without holding the component.
        /// </summary>
        public static bool armed;

        public override void Update()
        {
            if (!armed) return;
            // Cleared before the reload, so a later update does not ask for another one.
            armed = false;
            AudioManager.instance.PauseMusic(1);
            host.ReloadScene();
        }
    }

    [Fact]
    public void A_music_pause_queued_just_before_a_scene_reload_pauses_the_new_scene_s_music()
    {
        using var f = Quiet(extra: scene =>
        {
            var hook = new SceneObject("ad callback");   // updates after the drain
            hook.AddComponent<PauseThenReload>();
            scene.Add(hook);
        });
        // Set only after Quiet, whose own frame would otherwise trigger the reload during set-up.
        PauseThenReload.armed = true;
        f.test.Frames(1);
        // Looked up after the reload frame; a source fetched earlier would belong to the old
        // scene.
        var music = Source(SoundNames.BackgroundMusic);
        Assert.False(music.isPlaying);   // the new scene is built and has not started yet

        f.test.Frames(1);   // its first frame starts the music, then drains the pause
        Assert.False(music.isPlaying);
        Assert.True(music.isPaused);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_sources()
    {
        SceneObject? second = null;
        using var f = Quiet(extra: scene =>
        {
            var first = scene.Find("AudioManager")!.GetComponent<AudioManager>()!;
            // The worst case: the duplicate was handed the very entries the live manager holds.
            second = new SceneObject("AudioManager (2)");
            // With shared entries, a duplicate that created sources before giving way would
            // overwrite the live manager's; the checks on source owner and count below would catch
            // that.
            second.AddComponent(new AudioManager { sounds = first.sounds });
            scene.Add(second);
        });
        var live = f.test.scene.Find("AudioManager")!;

        Assert.True(second!.destroyed);
        Assert.Same(live.GetComponent<AudioManager>(), manager);
        Assert.All(manager.sounds, s => Assert.Same(live, s.source!.gameObject));
        var sources = new List<AudioSource>();
        live.GetComponents(sources);
        Assert.Equal(manager.sounds.Length, sources.Count);
        manager.PlaySound(SoundNames.FruitSlice);
        Assert.True(Source(SoundNames.FruitSlice).isPlaying);
    }

    [Fact]
    public void Minimising_holds_what_sounds_and_restoring_carries_it_on_but_never_music_an_ad_paused()
    {
        using var f = Quiet();
        var gem = Source(SoundNames.GemCollect);
        var music = Source(SoundNames.BackgroundMusic);
        manager.PlayMusic(SoundNames.BackgroundMusic);
        manager.PlaySound(SoundNames.GemCollect);
        f.test.Seconds(gem.clip!.length * 0.6);

        f.test.host.audio.Suspend();
        Assert.Empty(Playing());
        f.test.host.audio.Resume();
        Assert.Equal([SoundNames.GemCollect, SoundNames.BackgroundMusic], Playing());
        // 0.6 of the length played before the hold and 0.5 after it make 1.1, so the sound has
        // ended; a restart would be only halfway through.
        f.test.Seconds(gem.clip.length * 0.5);
        Assert.False(gem.isPlaying);   // carried on from where it was held, not started again
        Assert.True(music.isPlaying);

        manager.PauseMusic(1);   // an ad opens
        // The queued pause must run before the suspend; otherwise the music would still be
        // sounding when held, and this would not test a paused source.
        f.test.Frames(1);
        f.test.host.audio.Suspend();
        f.test.host.audio.Resume();
        Assert.False(music.isPlaying);
        Assert.True(music.isPaused);
    }
}
