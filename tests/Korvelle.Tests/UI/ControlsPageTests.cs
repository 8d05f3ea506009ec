/*
 * Drives the controls page of a running game and checks the outcome on the page, in the live host
 * and in the stored preferences. The page tests share one path: OpenPage goes through the settings
 * panel, then controls are clicked or their callbacks called, and keys are pressed while a row
 * waits for one. The sensitivity test also starts a second game on a copy of the first one's data,
 * to show that the value is read back. The last two tests look at what reduced motion changes
 * elsewhere, in the reward popup and at the finish line.
 */
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Rendering;
using Korvelle.UI;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

/// <summary>The controls page: rebinding by pressing, refusals, defaults, sensitivity and reduced motion.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// The page opens on top of the settings panel, so a test that needs the home screen afterwards
    /// has to close both. The assertion stops a test here if the click did not open the page.
    /// </summary>
    static ControlsPage OpenPage(GameFixture f)
    {
        f.ui.OpenSettingPanel();
        f.ClickOn(f.Named("ControlsButton"));
        var page = f.test.scene.Find("Canvas")!.GetComponent<ControlsPage>()!;
        Assert.True(page.panel.activeSelf);
        return page;
    }

    [Fact]
    public void A_row_takes_the_next_key_refuses_one_bound_elsewhere_and_the_new_key_steers_and_shows_in_help()
    {
        using var f = UiFixture.Started();
        var page = OpenPage(f);
        f.ClickOn(f.Named("BindSteerLeft"));
        Assert.EndsWith("PRESS A KEY", page.rows[(int)InputAction.SteerLeft].text);
        // The key goes to the binding, not to the page: Escape would close it, Space press DONE.
        f.Press(InputKeys.Space);
        Assert.Equal("SPACE IS ALREADY MAIN BUTTON", page.note.text);
        Assert.True(page.panel.activeSelf);
        // The row is clicked again, so the test does not rely on a refusal leaving it waiting for
        // a key.
        f.ClickOn(f.Named("BindSteerLeft"));
        f.Press(InputKeys.J);
        // The new key replaces the keyboard half of the binding, A, while the gamepad half stays.
        // The stored form keeps both, joined by a comma.
        Assert.Equal("STEER LEFT: J, PAD LEFT", page.rows[(int)InputAction.SteerLeft].text);
        Assert.Equal("J,PadLeft", f.prefs.GetString(InputBindings.PrefPrefix + "SteerLeft", ""));

        f.Press(InputKeys.Escape);
        Assert.False(page.panel.activeSelf);
        f.Press(InputKeys.F1);
        Assert.Contains(f.test.scene.Find("HelpPanel")!.SelfAndDescendants(), o => o.GetComponent<Korvelle.Platform.Overlay.Text>()?.text == "J, PAD LEFT");
        f.Press(InputKeys.F1);
        f.Press(InputKeys.Escape);

        // J steers now; the old key does not.
        f.test.host.scriptedInput = new InputFrame { keysDown = InputKeys.J };
        f.test.Frames(3);
        // A held steering key reaches the game as a touch with finger id -2, and a negative X
        // movement means left.
        Assert.Equal(-2, f.test.host.input.GetTouch(0).fingerId);
        Assert.True(f.test.host.input.GetTouch(0).deltaPosition.X < 0f);
        f.test.host.scriptedInput = new InputFrame { keysDown = InputKeys.A };
        f.test.Frames(3);
        // No touch at all proves that J took the place of A instead of being added beside it.
        Assert.Equal(0, f.test.host.input.touchCount);
    }

    [Fact]
    public void Reset_brings_the_defaults_back_and_stores_them()
    {
        using var f = UiFixture.Started();
        var page = OpenPage(f);
        f.ClickOn(f.Named("BindHelp"));
        // Help is moved off F1 first, so finding F1 after the reset cannot be a leftover.
        f.Press(InputKeys.H);
        Assert.Equal(InputKeys.H, f.test.host.bindings[InputAction.Help]);
        f.ClickOn(f.Named("ResetControls"));
        Assert.Equal(InputKeys.F1, f.test.host.bindings[InputAction.Help]);
        Assert.Equal("F1", f.prefs.GetString(InputBindings.PrefPrefix + "Help", ""));
        Assert.Equal("HELP: F1", page.rows[(int)InputAction.Help].text);
    }

    [Fact]
    public void The_sensitivity_slider_steps_by_five_percent_within_its_range_and_is_stored_and_read_at_the_next_start()
    {
        string copy;
        using (var f = UiFixture.Started())
        {
            var page = OpenPage(f);
            // The callback is called directly with a percentage. 163 goes to the nearest step of
            // five, 165, and is stored in the host as 1.65; 20 lies below the range and is raised
            // to 50, giving 0.5.
            page.sensitivity.onValueChanged!(163f);
            Assert.Equal(1.65f, f.test.host.input.sensitivity, 3);
            Assert.Equal("STEERING 165%", page.sensitivityLabel.text);
            page.sensitivity.onValueChanged!(20f);
            Assert.Equal(0.5f, f.test.host.input.sensitivity, 3);
            page.sensitivity.onValueChanged!(120f);
            f.test.Frames(1);
            f.prefs.Flush();
            // The copy is made while the first game is still open, since its data directory
            // belongs to that fixture.
            copy = f.CopyOfDataOnDisk();
        }
        using var g = UiFixture.Started(dataDir: copy);
        Assert.Equal(1.2f, g.test.host.input.sensitivity, 3);
    }

    [Fact]
    public void Reduced_motion_says_its_state_in_words_and_stills_the_gift_box_and_the_confetti_with_the_same_timing()
    {
        using var f = UiFixture.Started();
        var page = OpenPage(f);
        Assert.Equal("REDUCED MOTION: OFF", page.motionLabel.text);
        f.ClickOn(f.Named("ReducedMotionSwitch"));
        Assert.Equal("REDUCED MOTION: ON", page.motionLabel.text);
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.ReducedMotion, 0));
        page.Close();
        f.ui.CloseSettingPanel();

        var popup = f.ui.rewardUI.GetComponent<RewardUIController>()!;
        int before = f.ui.score;
        f.ui.ShowRewardUI(25);
        // -1 means the score has not changed yet. If it never does within 120 frames, -1 stays and
        // fails the range check below.
        int revealFrame = -1;
        for (int frame = 0; frame < 120 && revealFrame < 0; frame++)
        {
            f.test.Frames(1);
            Assert.Equal(0f, popup.animatedGiftBox.rotation);
            Assert.Equal(System.Numerics.Vector2.One, popup.animatedGiftBox.scale);
            if (f.ui.score != before) revealFrame = frame;
        }
        // The same moment as with the motion: about 1.3 s after the popup opened.
        Assert.InRange(revealFrame, 70, 82);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_finish_confetti_bursts_only_without_reduced_motion(int reduced, bool bursts)
    {
        using var f = UiFixture.Started();
        f.prefs.SetInt(PrefKeys.ReducedMotion, reduced);
        f.test.host.inputScript = new Korvelle.Autoplay.AutoPlayer(f.test.host);
        // The limit is 7200 frames, two minutes of play; RunUntil must report that the panel came
        // up before that.
        Assert.True(f.test.host.RunUntil(() => f.ui.levelCompletePanel.activeSelf, 60 * 120));
        var effects = Korvelle.Runner.PlayerController.instance.mainCamera!.transform.GetChild(0);
        // The play counts of the effects under the camera's first child are added up, and a child
        // without a ParticleEffect counts as 0. The sum is compared as a yes or no, so the number
        // of bursts does not matter.
        int played = 0;
        for (int i = 0; i < effects.childCount; i++) played += effects.GetChild(i).gameObject.GetComponent<ParticleEffect>()?.playCount ?? 0;
        Assert.Equal(bursts, played > 0);
    }
}
