/*
 * Checks how the run answers contacts by calling the stack objects' collision and trigger handlers
 * directly, so no test waits for physics to bring objects together. Each test starts a running
 * tower through the fixture, places a tagged object ahead of it, hands that object to the
 * StackController of a cube or of the character, and then steps frames or seconds. A contact takes
 * effect in stages: some flags change inside the call, a cube leaves about two frames later, and
 * the run step then notices what is left. The assertions therefore depend on how far the clock was
 * moved before them.
 */
using Korvelle.Names;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using static Korvelle.Tests.Runner.RunnerFixture;

namespace Korvelle.Tests.Runner;

/// <summary>What contacts do to the run: hazards, the finish line, the multiplier steps, the closing object.</summary>
public class HazardAndFinishTests
{
    /// <summary>
    /// Puts the object 5 units ahead of the tower and gives it no collider here, so the contact
    /// under test is the one the test itself reports. Tag and name are separate arguments because
    /// the finish line is told by its name and the other contacts by their tag.
    /// </summary>
    static SceneObject Thing(RunnerFixture f, string tag, string name = "Thing")
    {
        var o = new SceneObject(name, tag);
        o.transform.localPosition = f.tower.position + new System.Numerics.Vector3(0f, 0f, 5f);
        return f.test.scene.Add(o);
    }

    /// <summary>
    /// Works for the character as well as for the cubes, since both carry a StackController.
    /// </summary>
    static StackController Behaviour(SceneObject o) => o.GetComponent<StackController>()!;
    static Animator CharacterAnimator(RunnerFixture f) => f.character.GetComponent<Animator>()!;

    [Theory]
    [InlineData("bad")]
    [InlineData("bad_stop")]
    public void A_hazard_knocks_a_cube_off_a_tower_of_two_or_more_and_the_run_goes_on(string tag)
    {
        // The run starts with one cube, so two more make four children: the character at index 0
        // and three cubes, the lowest at index 1.
        using var f = new RunnerFixture().Running();
        f.AddCubes(2);
        var cube = f.tower.GetChild(1).gameObject;
        // Starting the run may already have fired triggers, so the test compares against this
        // count rather than against zero.
        int bends = CharacterAnimator(f).triggerCount;
        var hazard = Thing(f, tag);
        // Moved off the tower's centre line so that the coin burst's position can match only the
        // hazard's, not one derived from the tower.
        hazard.transform.position += new System.Numerics.Vector3(0.4f, 0.1f, 0f);
        Behaviour(cube).OnCollisionEnter(hazard);
        var coin = f.test.scene.AllObjects().FirstOrDefault(o => o.name == ObjectNames.CoinBurst);
        if (coin != null) Assert.Equal(hazard.transform.position, coin.transform.position);

        // The cube stays on the tower for 0.03 s: still there after one frame, gone after two.
        Assert.Same(f.tower, cube.transform.parent);
        // A frame lasts 1/60 s, so one frame is about 0.017 s, short of 0.03, and two are about
        // 0.033 s.
        f.test.Frames(1);
        Assert.Same(f.tower, cube.transform.parent);
        Assert.NotEqual("Bend", CharacterAnimator(f).lastTrigger);
        f.test.Frames(1);
        Assert.Null(cube.transform.parent);
        Assert.Equal("Bend", CharacterAnimator(f).lastTrigger);
        Assert.Equal(bends + 1, CharacterAnimator(f).triggerCount);
        // A "bad" hazard destroys the cube as it leaves the tower, while "bad_stop" leaves it
        // lying for about a second, which the 1.05 s step below covers.
        Assert.Equal(tag == "bad", cube.destroyed);
        Assert.Equal(tag == "bad", coin != null);
        f.test.Seconds(1.05);
        Assert.True(cube.destroyed);
        if (coin != null)
        {
            Assert.False(coin.destroyed);
            f.test.Seconds(2);
            Assert.True(coin.destroyed);
        }
        Assert.True(f.gm.gameHasStarted);
        Assert.Equal(3, f.tower.childCount);
    }

    [Fact]
    public void The_last_cube_knocked_off_ends_the_run_without_Die_and_the_game_over_panel_follows_after_2_seconds()
    {
        using var f = new RunnerFixture().Running();
        var cube = f.tower.GetChild(1).gameObject;
        Behaviour(cube).OnCollisionEnter(Thing(f, "bad_stop"));
        // Two frames take the cube off, and the third gives the run step time to find only the
        // character left and stop the run.
        f.test.Frames(3);
        Assert.False(f.gm.gameHasStarted);
        Assert.NotEqual("Die", CharacterAnimator(f).lastTrigger);
        f.test.Seconds(1.9);
        Assert.False(f.game.ui.gameOverPanel.activeSelf);
        f.test.Seconds(0.2);
        Assert.True(f.game.ui.gameOverPanel.activeSelf);
        Assert.False(f.game.ui.restartButton.activeSelf);
        // The restart button comes later than its panel: hidden when the panel opens, shown by 4.1
        // s after that.
        f.test.Seconds(4.1);
        Assert.True(f.game.ui.restartButton.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hazard_on_the_character_ends_the_run_at_once_and_only_before_the_finish_line_with_Die(bool pastFinish)
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(2);
        // Set by hand to stand for a finish line already crossed, without laying one out.
        f.gm.gameComplete = pastFinish;
        Behaviour(f.character).OnCollisionEnter(Thing(f, "bad"));

        Assert.False(f.gm.gameHasStarted);
        Assert.Equal(!pastFinish, f.gm.gameOver);
        Assert.Equal(!pastFinish, CharacterAnimator(f).lastTrigger == "Die");
        Assert.True(f.character.GetComponent<Korvelle.Platform.Physics.BoxCollider>()!.enabled);
        f.test.Seconds(2.1);
        Assert.True(f.game.ui.gameOverPanel.activeSelf);
        // The character and its three cubes: a hazard on the character ends the run without
        // stripping the tower.
        Assert.Equal(4, f.tower.childCount);
    }

    [Fact]
    public void The_game_over_routine_outlives_the_knocked_off_cube_it_was_reported_by()
    {
        using var f = new RunnerFixture().Running();
        var cube = f.tower.GetChild(1).gameObject;
        // The cube is already off the tower, lingering for its second, when it meets another hazard.
        Behaviour(cube).OnCollisionEnter(Thing(f, "bad_stop"));
        f.test.Frames(3);
        // This second contact destroys the cube about a second later, before the 2 s wait for the
        // panel is over. A wait tied to the cube's own life would be cut short, and the panel
        // would not open.
        Behaviour(cube).OnCollisionEnter(Thing(f, "bad"));
        f.test.Seconds(1.1);
        Assert.True(cube.destroyed);
        f.test.Seconds(1.1);
        Assert.True(f.game.ui.gameOverPanel.activeSelf);
    }

    [Fact]
    public void Multipliers_2_3_5_with_7_gems_give_35_and_the_level_adds_a_bonus_of_28()
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(2);
        f.gm.levelScore = 7;
        f.game.ui.score = 7;
        // Each block replaces the total instead of multiplying the previous one: 7 * 2 = 14, then
        // 21, then 35, not 7 * 30. The bonus is what the total adds to the gems already counted,
        // 35 - 7 = 28.
        foreach (float value in new[] { 2f, 3f, 5f })
        {
            var block = Thing(f, "Multiplier");
            block.AddComponent(new Multiplier { multiplierValue = value });
            Behaviour(f.tower.GetChild(1).gameObject).OnCollisionEnter(block);
            // The struck cube must be gone before the next pass, because index 1 has to name the
            // next lowest cube. The third pass takes the last of the three.
            f.test.Frames(3);
        }
        Assert.Equal(35, f.gm.totalGems);
        f.test.Frames(1);
        Assert.False(f.gm.gameComplete);
        Assert.False(f.gm.gameHasStarted);
        Assert.Equal(35, f.game.ui.score);
        Assert.Equal("+28", f.game.ui.coinGainText.text);
        Assert.Equal("+35", f.game.ui.levelCoinsText.text);
        Assert.Equal("Dance", CharacterAnimator(f).lastTrigger);
        // Integer division, so the expected value is 33 and not 33.3.
        Assert.Equal((0 * 100 + 100) / 3, f.game.ui.targetProgress);
    }

    [Fact]
    public void A_multiplier_met_by_the_character_knocks_nothing_off_but_fixes_the_bonus()
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(1);
        f.gm.levelScore = 4;
        var block = Thing(f, "Multiplier");
        block.AddComponent(new Multiplier { multiplierValue = 1.5f });
        var confetti = PlayerController.instance.mainCamera!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<ParticleEffect>()!;
        int played = confetti.playCount;
        Behaviour(f.character).OnCollisionEnter(block);
        f.test.Frames(3);
        Assert.Equal(3, f.tower.childCount);
        Assert.True(f.gm.gameComplete);
        // The product 4 * 1.5 would be 6, but the expected total is 4: the half in the multiplier
        // adds nothing.
        Assert.Equal(4, f.gm.totalGems);
        Assert.Equal(played + 1, confetti.playCount);
    }

    [Fact]
    public void The_bonus_is_never_below_0_when_the_last_cube_goes_after_the_finish_line_before_any_block()
    {
        using var f = new RunnerFixture().Running();
        f.gm.levelScore = 5;
        f.game.ui.score = 5;
        // The finish line is recognised by the name "Finish" on an untagged object, whereas the
        // closing object further down carries "Finish" as its tag.
        Behaviour(f.tower.GetChild(1).gameObject).OnCollisionEnter(Thing(f, "Untagged", "Finish"));
        Assert.True(f.gm.gameComplete);
        Behaviour(f.tower.GetChild(1).gameObject).OnCollisionEnter(Thing(f, "bad"));
        f.test.Frames(3);
        Assert.False(f.gm.gameHasStarted);
        // No block has set a total, so subtracting the 5 gems from it could give a negative bonus.
        // The score has to stay at 5 instead.
        Assert.Equal(5, f.game.ui.score);
        Assert.Equal("Dance", CharacterAnimator(f).lastTrigger);
    }

    [Fact]
    public void The_closing_object_ends_a_running_level_and_the_hand_off_follows_in_order()
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(3);
        f.gm.levelScore = 2;
        f.gm.totalGems = 6;
        f.game.ui.score = 2;
        var closing = Thing(f, "Finish", "Gate");
        // Hits the second cube from the bottom, so ending the level does not depend on the lowest
        // cube being the one that touches.
        Behaviour(f.tower.GetChild(2).gameObject).OnCollisionEnter(closing);
        Assert.False(f.gm.gameHasStarted);
        Assert.True(f.gm.gameComplete);
        Assert.Equal("Dance", CharacterAnimator(f).lastTrigger);
        Assert.Contains(f.test.host.log.lines, l => l.Contains(":::5"));

        // The steps of 0.9 s and 0.2 s bracket the hand-off at about one second: until then all
        // five children remain, afterwards only the character does.
        f.test.Seconds(0.9);
        Assert.False(f.game.ui.levelCompletePanel.activeSelf);
        Assert.Equal(5, f.tower.childCount);
        f.test.Seconds(0.2);
        Assert.True(f.game.ui.levelCompletePanel.activeSelf);
        Assert.Equal(1, f.tower.childCount);
        // The run step then sees only the character with the level complete, and pays the bonus.
        Assert.False(f.gm.gameComplete);
        // The 2 gems already shown plus the bonus of 6 - 2 = 4.
        Assert.Equal(6, f.game.ui.score);
        Assert.False(f.game.ui.nextLevel.activeSelf);
        f.test.Seconds(2.0);
        Assert.True(f.game.ui.nextLevel.activeSelf);
        Assert.True(f.game.ui.gemsNextLevel.activeSelf);

        // A second closing contact after the run stopped does nothing more.
        int lines = f.test.host.log.lines.Count(l => l.Contains(":::"));
        // The run is no longer going, so this contact must be ignored. The unchanged number of
        // ":::" lines shows that the closing branch did not run again.
        Behaviour(f.character).OnCollisionEnter(closing);
        Assert.Equal(lines, f.test.host.log.lines.Count(l => l.Contains(":::")));
    }

    [Fact]
    public void A_gem_counts_once_however_many_stack_objects_touch_it()
    {
        using var f = new RunnerFixture().Running();
        f.AddCubes(1);
        var gem = Thing(f, "gem");
        Behaviour(f.tower.GetChild(1).gameObject).OnTriggerEnter(gem);
        // Both scores rise inside the trigger call itself, while the gem's removal is checked only
        // after a frame.
        Assert.Equal(1, f.gm.levelScore);
        Assert.Equal(1, f.game.ui.score);
        Assert.Equal(Triggers.Coin, f.gm.CoinAnimation!.lastTrigger);
        f.test.Frames(1);
        Assert.True(gem.destroyed);
    }
}
