using Korvelle.Autoplay;
using Korvelle.UI;
using Korvelle.Runner;

namespace Korvelle.Tests.UI;

/// <summary>The HUD's level bar: hidden on the home screen, filling from the start to the finish line during a run.</summary>
public class LevelProgressTests
{
    [Fact]
    public void The_bar_fills_from_the_start_to_the_finish_line_and_is_gone_once_it_is_passed()
    {
        using var f = UiFixture.Started();
        var progress = f.Named("Hud").GetComponent<LevelProgress>()!;
        var (bar, slider) = (progress.bar, progress.slider);
        f.game.currentLevel = 7;
        f.test.Seconds(1);
        Assert.False(bar.activeSelf);

        f.test.host.inputScript = new AutoPlayer(f.test.host);
        Assert.True(f.test.host.RunUntil(() => f.game.gameHasStarted, 600));
        f.test.Frames(1);
        Assert.True(bar.activeSelf);
        Assert.Equal(("#7", "#8"), (progress.fromText.text, progress.toText.text));

        // It rises steadily, and the last value shown before the finish line is close to full.
        float last = slider.value, lastShown = last;
        bool steady = true;
        Assert.True(f.test.host.RunUntil(() =>
        {
            if (bar.activeSelf)
            {
                steady &= slider.value >= last;
                last = lastShown = slider.value;
            }
            return f.game.gameComplete || !PlayerController.instance.player.activeSelf;
        }, 60 * 120));
        Assert.True(f.game.gameComplete, "the autoplayer did not reach the finish line");
        Assert.True(steady);
        Assert.InRange(lastShown, 0.95f, 1f);
        f.test.Frames(1);
        Assert.False(bar.activeSelf);
    }
}
