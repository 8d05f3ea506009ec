using Korvelle.Platform.Input;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Tests.Game;

/// <summary>The scene's tower, skins and track with the real physics underneath.</summary>
public class RunStartTests
{
    [Fact]
    public void After_StartGame_the_character_stands_on_its_first_cube_on_the_track()
    {
        using var f = new GameFixture();
        f.StartUp();
        f.game.StartGame();
        f.test.Seconds(3);

        var tower = PlayerController.instance.collectibleTower.transform;
        Assert.Equal(2, tower.childCount);
        var character = tower.GetChild(0);
        var cube = tower.GetChild(1);
        Assert.True(f.game.gameHasStarted);

        // The track's top is half a cube below 0, so a cube rests with its centre at 0 and the character's body on it.
        Assert.Equal(0f, cube.position.Y, 0.02f);
        Assert.Equal(Sizes.CubeEdge / 2f + Sizes.CharacterHeight / 2f, character.position.Y, 0.02f);
        Assert.Equal(tower.position.X, cube.position.X, 0.01f);
        Assert.Equal(tower.position.Z, character.position.Z, 0.01f);
    }

    [Fact]
    public void The_report_counts_allocations_only_while_a_run_goes_on_also_after_a_reload()
    {
        using var f = new GameFixture();
        for (int reload = 0; reload < 2; reload++)
        {
            if (reload > 0) f.test.host.ReloadScene();
            f.StartUp();
            var counts = f.test.host.stats.countAllocationsWhen;
            Assert.NotNull(counts);
            Assert.False(counts());
            f.game.StartGame();
            f.test.Seconds(2.5);
            Assert.True(f.game.gameHasStarted);
            Assert.True(counts());
        }
    }

    [Fact]
    public void A_key_press_on_the_first_frame_of_a_scene_presses_nothing_and_the_next_press_starts_the_run()
    {
        using var f = new GameFixture();
        for (int reload = 0; reload < 2; reload++)
        {
            if (reload > 0)
            {
                f.test.host.ReloadScene();
                f.test.Frames(1);
            }
            // The first frame of the scene: nothing of it has been drawn yet, so its controls cannot have been aimed at.
            f.test.host.scriptedInput.keysPressed = InputKeys.Space;
            f.test.Frames(1);
            Assert.False(f.ui.tutorialPanel.activeSelf);

            f.test.Seconds(0.5);
            f.test.host.scriptedInput.keysPressed = InputKeys.Space;
            f.test.Frames(1);
            Assert.True(f.ui.tutorialPanel.activeSelf);
        }
    }
}

