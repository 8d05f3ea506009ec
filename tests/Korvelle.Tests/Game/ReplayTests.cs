using System.Text;

namespace Korvelle.Tests.Game;

/// <summary>A headless run with a seed replays exactly: the same seed, the same scene after the same frames.</summary>
public class ReplayTests
{
    static string Run(ulong seed)
    {
        using var f = new GameFixture(seed: seed);
        f.StartUp();
        f.game.StartGame();
        f.test.Seconds(3);
        f.game.LoadNextLevel();
        f.test.Seconds(2);

        var state = new StringBuilder();
        foreach (var o in f.test.scene.AllObjects())
            state.Append(o.name).Append(o.activeSelf).Append(o.transform.position.ToString("R", null)).Append('|');
        state.Append(f.ui.tshirt_mat.color).Append(f.ui.shorts_mat.color).Append(f.ui.glasses_mat.color);
        return state.ToString();
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another_outfit()
    {
        string first = Run(11);
        Assert.Equal(first, Run(11));
        // Two level set-ups draw three outfit colours each from palettes of 12: another seed shows in the outfit.
        Assert.NotEqual(first, Run(12));
    }
}
