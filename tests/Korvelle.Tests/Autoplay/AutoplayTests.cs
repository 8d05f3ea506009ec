/*
 * Lets AutoPlayer play the game through the host's input script while RunTally counts finished
 * runs, wins and losses. A typical test builds a fixture with a fixed seed, attaches the tally,
 * sets the player as the script and runs frames until a condition holds or a frame limit is
 * reached. The limits are written as 60 times a number of game seconds. Other tests look at the
 * report the host and tally produce together, and at the choices the player makes on prompts,
 * after a loss and before a wall.
 */
using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Platform.Storage;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.Autoplay;

/// <summary>The built-in player on the shipped content, through the touch model and the screens' controls.</summary>
public class AutoplayTests
{
    /// <summary>
    /// Read once for the class, since the theory's data below needs it. A catalogue that does not
    /// load throws here, so the tests cannot pass over an empty list of levels.
    /// </summary>
    static readonly Rounds Shipped = LevelCatalogue.TryLoad(new Korvelle.Platform.Scene.Resources(Path.Combine(AppContext.BaseDirectory, "Content"), Log.Memory()), Log.Memory(), out var rounds)
        ? rounds : throw new InvalidOperationException("the shipped level catalogue does not load");

    /// <summary>
    /// Takes from each round only as many prefabs as its level count, and drops repeats so a level
    /// shared between lists is played once.
    /// </summary>
    public static TheoryData<string> EveryLevel => new(
        BuiltInLevels.list.Concat(Shipped.rounds.SelectMany(r => r.level_prefabs.Take(r.levels))).Distinct());

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void It_wins_every_level_of_the_catalogue_and_the_built_in_list(string level)
    {
        // Both places in the round hold the level under test, so the fixture has no other level to
        // play.
        var catalogue = new Rounds { rounds = [new Round { cubeImagePath = "Cubes/cube2_icon", levels = 2, level_prefabs = [level, level], name = "cube2" }] };
        using var f = new GameFixture(catalogue, seed: 7);
        var tally = new RunTally(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);

        // RunUntil returns whether the condition was met within the limit, here 7200 frames or two
        // minutes of game time, so a player that gets stuck fails instead of hanging.
        bool ended = f.test.host.RunUntil(() => tally.runsEnded > 0, 60 * 120);

        Assert.True(ended, "the run never ended");
        Assert.Equal(1, tally.levelsWon);
        // A win alone does not show that the player collects anything, so the stack must also have
        // reached two cubes at some point.
        Assert.True(tally.peakStackCubes >= 2, $"it took no group (peak {tally.peakStackCubes})");
    }

    /// <summary>The wait at home that measurements of a player's first level use: so many frames, then the same tap.</summary>
    [Fact]
    public void A_wait_at_home_holds_the_first_tap_for_its_frames_and_no_later_one()
    {
        // The frame the first run started on, and the frames from its end to the next run's start.
        (long started, long between) Play(double homeWait)
        {
            using var f = new GameFixture(seed: 3);
            var tally = new RunTally(f.test.host);
            var host = f.test.host;
            host.inputScript = new AutoPlayer(host, homeWait);
            Assert.True(host.RunUntil(() => f.game.gameHasStarted, 60 * 10), "the first run never started");
            long started = host.stats.frames;
            Assert.True(host.RunUntil(() => tally.runsEnded > 0, 60 * 120), "the first run never ended");
            long ended = host.stats.frames;
            // The run's end was counted just above, so this waits for the started flag to come up
            // again and the difference is the time spent between runs.
            Assert.True(host.RunUntil(() => f.game.gameHasStarted, 60 * 30), "the next run never started");
            return (started, host.stats.frames - ended);
        }

        var plain = Play(0);
        var waited = Play(0.5);

        // Half a second at 60 frames a second is 30 frames. The seed is the same in both plays, so
        // the wait is the only difference.
        Assert.Equal(plain.started + 30, waited.started);
        Assert.Equal(plain.between, waited.between);
    }

    [Fact]
    public void It_presses_next_level_and_plays_on()
    {
        using var f = new GameFixture(seed: 3);
        var tally = new RunTally(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);
        f.test.host.RunUntil(() => tally.runsEnded >= 2, 60 * 200);
        Assert.Equal(2, tally.levelsWon);
        Assert.Equal(2, f.game.currentLevel);
        var report = f.test.host.Report();
        // Writes the tally's figures into the host's report, so it has to come before the counts
        // are read from it.
        tally.AddTo(report);
        Assert.Equal(2, (int)report["levelsWon"]!);
        Assert.Equal(0, (int)report["levelsLost"]!);
        Assert.Equal(f.ui.score, (int)report["score"]!);
        Assert.True(f.ui.score > 0);
        Assert.Contains("LevelCompletePanel", report["panels"]!.AsArray().Select(p => (string)p!));
    }

    [Fact]
    public void The_report_names_every_open_screen_and_only_those()
    {
        using var f = new GameFixture(seed: 3);
        f.StartUp();
        var tally = new RunTally(f.test.host);
        f.ui.OpenShop();
        // Gives the shop two seconds to open before the report lists the panels.
        f.test.Seconds(2);
        var report = f.test.host.Report();
        tally.AddTo(report);
        var panels = report["panels"]!.AsArray().Select(p => (string)p!).ToList();
        Assert.Contains(f.ui.shopPanel.name, panels);
        Assert.DoesNotContain(f.ui.settingPanel.name, panels);
        Assert.DoesNotContain(f.ui.gameOverPanel.name, panels);
    }

    [Fact]
    public void It_skips_the_rating_prompt_once_its_skip_control_shows_and_plays_on()
    {
        using var f = new GameFixture(seed: 3).Stored(currentLevel: 5);
        var tally = new RunTally(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);
        bool prompted = false;
        f.test.host.RunUntil(() =>
        {
            // Remembers that the prompt was open on some frame, because it is closed again by the
            // time the level reaches 6.
            prompted |= f.ui.ratingPanel.activeSelf;
            return f.game.currentLevel == 6;
        }, 60 * 200);

        Assert.True(prompted, "the rating prompt never showed");
        Assert.True(f.game.ratingClosed);
        // Closed with a rating of 0 means the prompt was skipped and not answered.
        Assert.Equal(0, f.game.ratingGiven);
        Assert.Equal(6, f.game.currentLevel);
    }

    [Fact]
    public void After_a_loss_it_presses_restart_and_the_tally_survives_the_reload()
    {
        using var f = new GameFixture(seed: 3);
        var tally = new RunTally(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);
        f.test.host.RunUntil(() => f.game.gameHasStarted, 600);
        // Its stack is taken away: the run is lost the way the last cube knocked off loses it.
        var tower = Korvelle.Runner.PlayerController.instance.collectibleTower.transform;
        tower.GetChild(1).SetParent(null);
        f.test.host.RunUntil(() => tally.levelsLost == 1, 600);
        // Kept so the restart can be recognised: the reload puts a different scene object in the
        // fixture. The tally was built on the host and not on this scene, so its counts can
        // outlast it.
        var lostScene = f.test.scene;
        // Both conditions are needed, as the new scene exists before its run has started.
        f.test.host.RunUntil(() => f.test.scene != lostScene && f.game.gameHasStarted, 60 * 15);

        Assert.NotSame(lostScene, f.test.scene);
        Assert.True(f.game.gameHasStarted);
        Assert.Equal(1, tally.levelsLost);
    }

    [Fact]
    public void It_never_trades_its_whole_stack_for_a_group_behind_a_wall_as_high_as_the_stack()
    {
        // Two cubes, and in the right lane a wall two high with a big group just behind it; the left lane is clear.
        using var f = new Korvelle.Tests.Runner.RunnerFixture(
            [Korvelle.Tests.Runner.RunnerFixture.Item("wall", x: 0.55f, z: 0f, width: 0.6f, height: 2),
             Korvelle.Tests.Runner.RunnerFixture.Item("group", x: 0.55f, z: 1f, count: 5)], [], []).Running();
        f.AddCubes(1, settle: 0.5);
        f.test.host.inputScript = new AutoPlayer(f.test.host);
        // Stops once the tower is past z 4, well beyond the wall at 0 and the group at 1, or as
        // soon as the run is over.
        f.test.host.RunUntil(() => f.tower.position.Z > 4f || !f.gm.gameHasStarted, 60 * 20);

        Assert.True(f.gm.gameHasStarted, "it ran into the wall");
        Assert.True(f.cubes >= 2, $"{f.cubes} cubes left");
    }
}
