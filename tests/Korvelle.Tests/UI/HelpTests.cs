/*
 * Opens the key list on the home screen and during a run, and checks that the keys closing it do
 * not reach the game behind it.
 */
using Korvelle.Platform.Input;
using Korvelle.UI;

namespace Korvelle.Tests.UI;

public class HelpTests
{
    [Theory]
    [InlineData(InputKeys.F1)]
    [InlineData(InputKeys.Escape)]
    [InlineData(InputKeys.Enter)]
    public void F1_opens_the_key_list_and_F1_Escape_or_Enter_close_it(InputKeys closer)
    {
        using var f = UiFixture.Started();
        f.test.Seconds(1);
        var panel = f.Named("HelpPanel");
        f.Press(InputKeys.F1);
        Assert.True(panel.activeSelf);
        // The home screen under it is shielded: Enter does not start a run behind the list.
        f.Press(closer);
        Assert.False(panel.activeSelf);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.False(f.game.gameHasStarted);
        Assert.False(PauseController.instance.paused);
    }

    [Fact]
    public void The_key_list_opened_during_a_run_pauses_it_and_leaves_it_paused_when_closed()
    {
        using var f = UiFixture.Started();
        f.game.StartGame();
        f.test.Seconds(3);
        f.Press(InputKeys.F1);
        Assert.True(PauseController.instance.paused);
        // The game clock is noted while the list is open. Finding the same value a second after
        // closing shows that the run stayed paused, not just that the flag did.
        double frozen = f.test.host.clock.timeAsDouble;
        f.Press(InputKeys.Escape);
        f.test.Seconds(1);
        Assert.False(f.Named("HelpPanel").activeSelf);
        Assert.True(PauseController.instance.paused);
        Assert.Equal(frozen, f.test.host.clock.timeAsDouble);
    }
}
