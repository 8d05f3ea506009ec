/*
 * Checks which screen elements show, and for how long: the black fade, the rating prompt with its
 * delayed skip control, and the progress bar and rays of the level-complete screen. Tests set the
 * game's fields and switch panels directly instead of playing a level, then step the clock at 60
 * frames a second, so a limit can be checked to the frame. showRatingCanvas decides from the level
 * and the earlier answer when it is called, so both must be set before it.
 */
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.UI;

namespace Korvelle.Tests.UI;

public class ScreenFlowTests
{
    [Fact]
    public void Two_black_fades_one_second_apart_uncover_the_screen_when_the_first_ends()
    {
        using var f = UiFixture.Started();
        // Lets the fade of the start itself run out, so that the next one is measured alone.
        f.test.Seconds(2);
        Assert.False(f.ui.blackFG.activeSelf);

        f.ui.ShowBlackFade();
        f.test.Seconds(1);
        f.ui.ShowBlackFade();
        // A fade lasts 1.5 s, or 90 frames. The first has used 60 when the second begins, so it
        // still covers the screen after 29 more and ends on the 30th. The second would last until
        // 2.5 s, but the first one's end uncovers the screen for both.
        f.test.Frames(29);
        Assert.True(f.ui.blackFG.activeSelf);
        f.test.Frames(1);
        Assert.False(f.ui.blackFG.activeSelf);
        // The second fade shows nothing more when it ends.
        f.test.Seconds(1.1);
        Assert.False(f.ui.blackFG.activeSelf);
    }

    /// <summary>
    /// The flag says whether the change is expected to start the fade; closing the shop is the one
    /// listed change that does not.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { nameof(UIManager.OpenSettingPanel), true },
        { nameof(UIManager.CloseSettingPanel), true },
        { nameof(UIManager.OpenShop), true },
        { nameof(UIManager.CloseShop), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Settings_both_ways_and_the_shops_opening_happen_behind_the_black_fade(string change, bool faded)
    {
        using var f = UiFixture.Started();
        f.test.Seconds(2);
        Assert.False(f.ui.blackFG.activeSelf);
        Action act = change switch
        {
            nameof(UIManager.OpenSettingPanel) => f.ui.OpenSettingPanel,
            nameof(UIManager.CloseSettingPanel) => f.ui.CloseSettingPanel,
            nameof(UIManager.OpenShop) => f.ui.OpenShop,
            _ => f.ui.CloseShop,
        };
        // The closing methods are called without opening their panel first, as only the fade is
        // looked at.
        act();
        f.test.Frames(1);
        Assert.Equal(faded, f.ui.blackFG.activeSelf);
    }

    public enum Answer { Neither, Rated, Skipped }

    /// <summary>
    /// Ten levels with three answers each make 30 cases, so the levels without a prompt are covered
    /// as well as 5 and 10.
    /// </summary>
    public static TheoryData<int, Answer> Levels()
    {
        var data = new TheoryData<int, Answer>();
        for (int level = 1; level <= 10; level++)
            foreach (var answer in Enum.GetValues<Answer>())
                data.Add(level, answer);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_rating_prompt_comes_on_levels_5_and_10_until_the_player_rates_or_skips(int level, Answer answer)
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = level;
        // The two answers are held differently: a given rating as the number 1, a skip as a flag.
        f.game.ratingGiven = answer == Answer.Rated ? 1 : 0;
        f.game.ratingClosed = answer == Answer.Skipped;
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.showRatingCanvas();

        // Level 5 leaves no remainder and is offered, level 6 leaves 1 and is not. Either answer
        // rules the prompt out on every level.
        bool offered = answer == Answer.Neither && level % 5 == 0;
        Assert.Equal(offered, f.ui.ratingPanel.activeSelf);
        Assert.False(f.ui.ratingCloseButton.activeSelf);
        Assert.True(f.ui.levelCompletePanel.activeSelf);
        // Once answered, the decision puts the level-complete screen back in front of the home screen.
        if (answer != Answer.Neither) Assert.False(f.ui.homePanel.activeSelf);
    }

    [Fact]
    public void The_skip_control_appears_three_seconds_after_the_prompt_and_not_if_it_was_closed_first()
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = 5;
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.showRatingCanvas();
        // 179 frames are one short of 3 s, so the next frame is the first on which the control may
        // show.
        f.test.Frames(179);
        Assert.False(f.ui.ratingCloseButton.activeSelf);
        f.test.Frames(1);
        Assert.True(f.ui.ratingCloseButton.activeSelf);

        f.game.CloseRating();
        Assert.False(f.ui.ratingPanel.activeSelf);
        // Level 10 would bring the prompt again; it stays away because of the skip just made in
        // this game.
        f.game.currentLevel = 10;
        f.ui.showRatingCanvas();
        Assert.False(f.ui.ratingPanel.activeSelf);

        // A fresh start forgets the skip; closing the prompt within the 3 seconds keeps the skip control hidden.
        using var g = UiFixture.Started();
        g.game.currentLevel = 10;
        g.ui.levelCompletePanel.SetActive(true);
        g.ui.showRatingCanvas();
        g.test.Seconds(1);
        // Hides the panel directly instead of calling CloseRating, so no skip is recorded and only
        // the waiting timer is tested. At 4 s in all, it is past its 3 s.
        g.ui.ratingPanel.SetActive(false);
        g.test.Seconds(3);
        Assert.False(g.ui.ratingCloseButton.activeSelf);
    }

    [Fact]
    public void Rating_once_suppresses_the_prompt_after_a_restart()
    {
        string copy;
        using (var f = UiFixture.Started())
        {
            f.game.currentLevel = 5;
            f.ui.levelCompletePanel.SetActive(true);
            f.ui.showRatingCanvas();
            // Rating records the answer but leaves the panel open; the next showRatingCanvas call,
            // here on level 6, takes it down.
            f.game.RateGame();
            Assert.True(f.ui.ratingPanel.activeSelf, "the prompt stays until the next decision");
            f.game.currentLevel = 6;
            f.ui.showRatingCanvas();
            Assert.False(f.ui.ratingPanel.activeSelf);
            // Writes the preferences out before the data folder is copied, as the second game
            // starts from that copy and knows the rating only through it.
            f.prefs.Flush();
            copy = f.CopyOfDataOnDisk();
        }
        using var g = UiFixture.Started(dataDir: copy);
        Assert.Equal(1, g.game.ratingGiven);
        g.game.currentLevel = 10;
        g.ui.levelCompletePanel.SetActive(true);
        g.ui.showRatingCanvas();
        Assert.False(g.ui.ratingPanel.activeSelf);
    }

    /// <summary>
    /// Both early Escapes fall within the first 3 s, at once and after about 2.5 s, and must
    /// neither close the prompt nor record a skip. The last 0.5 s brings the control out, and from
    /// then on Escape counts as skipping.
    /// </summary>
    [Fact]
    public void Escape_on_the_rating_prompt_does_nothing_until_its_skip_control_shows()
    {
        using var f = UiFixture.Started();
        f.game.currentLevel = 5;
        f.ui.levelCompletePanel.SetActive(true);
        f.ui.showRatingCanvas();
        f.Press(InputKeys.Escape);
        f.test.Seconds(2.5);
        f.Press(InputKeys.Escape);
        Assert.True(f.ui.ratingPanel.activeSelf);
        Assert.False(f.game.ratingClosed);

        f.test.Seconds(0.5);
        f.Press(InputKeys.Escape);
        Assert.False(f.ui.ratingPanel.activeSelf);
        Assert.True(f.game.ratingClosed);
    }

    [Fact]
    public void The_progress_climbs_35_points_a_second_while_the_panel_shows_and_stops_where_it_is_when_hidden()
    {
        using var f = UiFixture.Started();
        f.ui.slider.value = 33f;
        f.ui.targetProgress = 66;
        f.ui.levelCompletePanel.SetActive(true);

        f.test.Seconds(0.5);
        // Half a second at 35 points adds 17.5 to 33, which gives 50.5. The text shows 50%, and
        // the cube's fill is 0.5 rather than 0.505, so it follows the whole number shown.
        Assert.Equal(33f + 35f * 0.5f, f.ui.slider.value, 2);
        Assert.Equal("50%", f.ui.sliderValue.text);
        Assert.Equal(0.5f, f.ui.cubeProgress.fillAmount, 4);

        f.ui.levelCompletePanel.SetActive(false);
        f.test.Seconds(1);
        Assert.Equal(33f + 35f * 0.5f, f.ui.slider.value, 2);

        f.ui.levelCompletePanel.SetActive(true);
        f.test.Seconds(1);
        // The remaining 15.5 points take about 0.44 s, so 1 s is enough. The bar stops on the
        // first frame at or past 66 and may overshoot by up to one frame's step, 35 / 60 or about
        // 0.58, which is why both 66% and 67% are accepted.
        Assert.InRange(f.ui.slider.value, 66f, 66f + 35f / 60f + 0.01f);
        Assert.Contains(f.ui.sliderValue.text, new[] { "66%", "67%" });
        string shown = f.ui.sliderValue.text;
        f.test.Seconds(1);
        Assert.Equal(shown, f.ui.sliderValue.text);
    }

    [Fact]
    public void The_rays_turn_clockwise_at_10_degrees_a_second_only_on_the_level_complete_screen()
    {
        using var f = UiFixture.Started();
        var rays = f.ui.PreviewRays.GetComponent<RectLayout>()!;
        Assert.Same(rays, f.ui.previewRaysRect);
        float before = rays.rotation;
        f.test.Seconds(1);
        // Compared exactly, since with the panel hidden the rotation must not be touched at all.
        // Once the panel shows, 2 s at 10 degrees add 20.
        Assert.Equal(before, rays.rotation);

        f.ui.levelCompletePanel.SetActive(true);
        f.test.Seconds(2);
        Assert.Equal(before + 20f, rays.rotation, 2);
    }

    [Fact]
    public void The_level_complete_controls_hide_whenever_the_panel_shows_again()
    {
        using var f = UiFixture.Started();
        f.ui.levelCompletePanel.SetActive(true);
        // Switched on only after the panel shows, because showing it is what hides them. The
        // second showing must then clear this leftover state.
        f.ui.nextLevel.SetActive(true);
        f.ui.gemsNextLevel.SetActive(true);
        f.ui.levelCompletePanel.SetActive(false);

        f.ui.levelCompletePanel.SetActive(true);
        Assert.False(f.ui.nextLevel.activeSelf);
        Assert.False(f.ui.gemsNextLevel.activeSelf);
    }

    [Theory]
    [InlineData(nameof(UIManager))]
    [InlineData(nameof(DailyRewardController))]
    public void A_second_screen_manager_destroys_its_own_object(string kind)
    {
        using var f = UiFixture.Started();
        // A function rather than a value, so that the instance is read again after the extra
        // manager has joined the scene.
        Func<object> live = kind == nameof(UIManager) ? () => UIManager.instance : () => DailyRewardController.Instance;
        var first = live();
        var extra = new Korvelle.Platform.Scene.SceneObject("Extra" + kind);
        extra.AddComponent<Korvelle.Platform.Scene.Behaviour>(kind == nameof(UIManager) ? new UIManager() : new DailyRewardController());
        f.test.scene.Add(extra);
        // One frame lets the newcomer find the existing manager. It must then remove its whole
        // object, not only its component, and leave the instance as it was.
        f.test.Frames(1);
        Assert.Same(first, live());
        Assert.True(extra.destroyed);
    }
}
