/*
 * Checks that a pause holds a run still and that resuming carries it on as if nothing had
 * happened. Most tests take a moving run from Running, pause it with PauseBy, and compare Snapshot
 * results from before and after, or from a second run that was never paused. The clock is stepped
 * by the tests, so time passes only when they ask for it. The pause property and Music() look up
 * static instances at each use, so they need a live fixture.
 */
using System.Numerics;
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Input;
using Korvelle.Tests.Game;
using Korvelle.UI;

namespace Korvelle.Tests.UI;

public class PauseTests
{
    public enum Way { Escape, P, PadStart, LookedAway }

    /// <summary>
    /// Looking away is no key but a flag in the input, raised for exactly one frame. It is lowered
    /// again at once so that later frames of the test do not count as looking away too.
    /// </summary>
    static void PauseBy(GameFixture f, Way way)
    {
        if (way == Way.LookedAway)
        {
            f.test.host.scriptedInput.attentionLost = true;
            f.test.Frames(1);
            f.test.host.scriptedInput.attentionLost = false;
            return;
        }
        f.Press(way switch { Way.Escape => InputKeys.Escape, Way.P => InputKeys.P, _ => InputKeys.PadStart });
    }

    /// <summary>
    /// The caller disposes the fixture. The tutorial's wait takes about 2 s, as the last test here
    /// measures, so after 3 s the run is under way.
    /// </summary>
    static GameFixture Running()
    {
        var f = UiFixture.Started();
        f.game.StartGame();
        // Past the tutorial, with the tower moving, a cube under it and the music on.
        f.test.Seconds(3);
        Assert.True(f.game.gameHasStarted);
        return f;
    }

    static PauseController pause => PauseController.instance;

    /// <summary>Everything of the run a pause must keep still: game time and where every object of the scene is.</summary>
    static (double time, string[] poses) Snapshot(GameFixture f)
    {
        // Compared element by element, so the order of the objects counts as well as their names,
        // active flags, positions and rotations.
        var poses = f.test.scene.AllObjects().Select(o => $"{o.name} {o.activeSelf} {o.transform.position} {o.transform.rotation}").ToArray();
        return (f.test.host.clock.timeAsDouble, poses);
    }

    static AudioSource Music() => AudioManager.instance.sounds.Single(s => s.name == SoundNames.BackgroundMusic).source!;

    [Fact]
    public void A_resumed_run_carries_the_music_on_from_where_the_pause_held_it()
    {
        using var f = Running();
        var music = Music();
        // Sped up to 2 s a play and not looping, so where it carries on from shows in when it ends.
        music.loop = false;
        // At this pitch the whole clip lasts 2 s whatever its length: a 30 s clip would play at
        // 15.
        music.pitch = music.clip!.length / 2f;
        AudioManager.instance.PlayMusicAll();
        f.test.Seconds(1.2);
        pause.Pause();
        f.test.Seconds(3);
        pause.Resume();

        // 1.2 s before the pause and 0.7 s after it make 1.9 s, just short of the end; 0.2 s more
        // make 2.1 s. Music that started over would still be playing then, and music that ran on
        // during the 3 s pause would have ended long before.
        f.test.Seconds(0.7);
        Assert.True(music.isPlaying);
        f.test.Seconds(0.2);
        Assert.False(music.isPlaying);
    }

    [Theory]
    [InlineData(Way.Escape)]
    [InlineData(Way.P)]
    [InlineData(Way.PadStart)]
    [InlineData(Way.LookedAway)]
    public void A_pause_freezes_game_time_music_and_the_stack_while_steering_goes_on(Way way)
    {
        using var f = Running();
        Assert.True(Music().isPlaying);

        PauseBy(f, way);
        Assert.True(pause.paused);
        Assert.True(pause.pausePanel.activeSelf);
        Assert.False(pause.pauseButton.activeSelf);
        Assert.False(Music().isPlaying);
        // Taken after the pause has taken hold, since the frame that carries the trigger may still
        // move things.
        var before = Snapshot(f);

        // Held steering keys and a looking-away while paused change nothing either.
        f.test.host.scriptedInput = new InputFrame { keysDown = InputKeys.Right, mousePosition = new Vector2(-100f), attentionLost = true };
        f.test.Seconds(3);
        f.test.host.scriptedInput = new InputFrame { mousePosition = new Vector2(-100f) };
        var after = Snapshot(f);
        Assert.Equal(before.time, after.time);
        Assert.Equal(before.poses, after.poses);
        Assert.True(pause.paused);
        Assert.False(Music().isPlaying);
    }

    public enum Resume { Space, Enter, PadA, PadStart, Escape, Click }

    /// <summary>
    /// Proves the resume by comparison: the paused game's snapshot must equal that of a second game
    /// stepped to the same game time. The first game is disposed before the second starts, and only
    /// its snapshot is kept, which is why resumed is declared outside the using block.
    /// </summary>
    [Theory]
    [InlineData(Resume.Space)]
    [InlineData(Resume.Enter)]
    [InlineData(Resume.PadA)]
    [InlineData(Resume.PadStart)]
    [InlineData(Resume.Escape)]
    [InlineData(Resume.Click)]
    public void Each_way_of_resuming_carries_on_the_run_exactly_where_it_stood(Resume how)
    {
        (double time, string[] poses) resumed;
        using (var f = Running())
        {
            PauseBy(f, Way.Escape);
            f.test.Seconds(2);
            if (how == Resume.Click) f.ClickOn(f.Named("ResumeButton"));
            else
                f.Press(how switch
                {
                    Resume.Space => InputKeys.Space,
                    Resume.Enter => InputKeys.Enter,
                    Resume.PadA => InputKeys.PadA,
                    Resume.PadStart => InputKeys.PadStart,
                    _ => InputKeys.Escape,
                });
            Assert.False(pause.paused);
            Assert.False(pause.pausePanel.activeSelf);
            Assert.True(Music().isPlaying);
            Assert.Equal(1f, f.test.host.clock.timeScale);
            f.test.Seconds(1);
            Assert.True(pause.pauseButton.activeSelf);
            resumed = Snapshot(f);
        }

        // A game that never paused, brought to the same game time, stands exactly where the paused one does.
        using var straight = Running();
        while (straight.test.host.clock.timeAsDouble < resumed.time - 1e-9) straight.test.Frames(1);
        var expected = Snapshot(straight);
        Assert.Equal(expected.time, resumed.time, 9);
        Assert.Equal(expected.poses, resumed.poses);
    }

    [Fact]
    public void Music_switched_off_before_a_pause_stays_off_after_it()
    {
        using var f = Running();
        f.ui.ToggleMusic();
        // Switching the music off only queues its pause, so a frame has to run before the source
        // is silent.
        f.test.Frames(1);
        Assert.False(Music().isPlaying);
        PauseBy(f, Way.P);
        f.Press(InputKeys.Space);
        f.test.Frames(2);
        Assert.False(pause.paused);
        Assert.False(Music().isPlaying);
    }

    /// <summary>
    /// Leaving through the home button must undo the pause as well as end the run; with the time
    /// scale left at 0 the home screen would stand still.
    /// </summary>
    [Fact]
    public void Home_from_the_pause_panel_ends_the_run_on_the_home_screen_at_full_speed()
    {
        using var f = Running();
        PauseBy(f, Way.Escape);
        f.ClickOn(f.Named("PauseHomeButton"));
        f.test.Frames(2);
        Assert.False(pause.paused);
        Assert.Equal(1f, f.test.host.clock.timeScale);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.False(f.game.gameHasStarted);
    }

    [Theory]
    [InlineData(Way.P)]
    [InlineData(Way.LookedAway)]
    public void Outside_a_run_nothing_pauses(Way way)
    {
        using var f = UiFixture.Started();
        f.test.Seconds(1);
        // The clock is compared too, so that the test shows time still running and not just an
        // unset paused flag.
        double before = f.test.host.clock.timeAsDouble;
        PauseBy(f, way);
        f.test.Frames(1);
        Assert.False(pause.paused);
        Assert.False(pause.pauseButton.activeSelf);
        Assert.True(f.test.host.clock.timeAsDouble > before);
    }

    /// <summary>
    /// The same button starts a run from the home screen and pauses one in play, so a single press
    /// must not do both. The 3 s take the test past the tutorial's wait.
    /// </summary>
    [Fact]
    public void The_gamepads_Start_on_the_home_screen_starts_the_run_and_does_not_pause_it()
    {
        using var f = UiFixture.Started();
        f.test.Seconds(1);
        PauseBy(f, Way.PadStart);
        f.test.Seconds(3);
        Assert.True(f.game.gameHasStarted);
        Assert.False(pause.paused);
        Assert.True(pause.pauseButton.activeSelf);
    }

    /// <summary>
    /// Measures the wait around a pause: 1 s before it and 0.9 s after it are not enough, another
    /// 0.2 s is. That puts the wait at about 2 s of game time, and the 5 s spent paused do not
    /// count toward it.
    /// </summary>
    [Fact]
    public void The_tutorials_wait_pauses_too_and_the_run_starts_only_after_the_rest_of_it()
    {
        using var f = UiFixture.Started();
        f.game.StartGame();
        f.test.Seconds(1);
        PauseBy(f, Way.Escape);
        Assert.True(pause.paused);
        f.test.Seconds(5);
        Assert.False(f.game.gameHasStarted);
        f.Press(InputKeys.Enter);
        f.test.Seconds(0.9);
        Assert.False(f.game.gameHasStarted);
        f.test.Seconds(0.2);
        Assert.True(f.game.gameHasStarted);
    }
}
