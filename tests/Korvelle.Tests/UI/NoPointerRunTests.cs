/*
 * Plays one long scenario per input device with scripted frames, so a screen that needs a mouse
 * stops the run. The theory picks a Hands table, Press turns one key into a press and a release,
 * FocusOn walks the focus to a named control with such presses, and Steering feeds the input while
 * the level itself is played. All steps share one GameFixture and build on each other: the shop
 * and settings checks need the home panel that follows the won level.
 */
using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Services;
using Korvelle.Runner;
using Korvelle.Tests.Game;

namespace Korvelle.Tests.UI;

/// <summary>
/// The whole game without a pointer: from the first start through the consent card, a level won, NEXT, the shop and
/// the settings and back home, once by the keyboard alone and once by the gamepad alone.
/// </summary>
public class NoPointerRunTests
{
    sealed record Hands(InputKeys press, InputKeys back, InputKeys up, InputKeys down, InputKeys left, InputKeys right, bool stick);

    static readonly Hands Keyboard = new(InputKeys.Enter, InputKeys.Escape, InputKeys.Up, InputKeys.Down, InputKeys.Left, InputKeys.Right, stick: false);
    static readonly Hands Gamepad = new(InputKeys.PadA, InputKeys.PadB, InputKeys.PadUp, InputKeys.PadDown, InputKeys.PadLeft, InputKeys.PadRight, stick: true);

    /// <summary>Steers toward the built-in player's choice of x, holding Left or Right, or pushing the stick.</summary>
    sealed class Steering(bool stick) : IInputScript
    {
        readonly RoutePlanner _planner = new();

        /// <summary>
        /// Leaves the frame as it is while there is no live runner, the run has not started or the
        /// tower has at most one child. Past that check the count given to the planner, childCount
        /// - 1, is at least 1.
        /// </summary>
        public void Fill(ref InputFrame frame)
        {
            var runner = PlayerController.instance;
            var gm = GameManager.instance;
            if (runner is not { destroyed: false } || !gm.gameHasStarted || runner.collectibleTower.transform.childCount <= 1) return;
            var at = runner.transform.position;
            float goal = _planner.Choose(at.X, at.Z, runner.collectibleTower.transform.childCount - 1, -0.7f, 0.7f);
            float off = goal - at.X;
            // The stick pushes in proportion to the distance and is full from 0.25 away. A push of
            // 0.3 or less becomes 0, so within about 0.075 of the goal it rests: 0.05 off gives
            // 0.2 and no push, 0.1 off gives 0.4. The keys have no such scale and rest within 0.1
            // on either side instead.
            if (stick) frame.stickX = Math.Clamp(off * 4f, -1f, 1f) is var push && MathF.Abs(push) > 0.3f ? push : 0f;
            else if (off > 0.1f) frame.keysDown |= InputKeys.Right;
            else if (off < -0.1f) frame.keysDown |= InputKeys.Left;
        }
    }

    /// <summary>
    /// Takes two frames: one with the key newly pressed and held, one with empty input. The empty
    /// frame releases the key, so pressing the same key twice in a row counts as two presses.
    /// </summary>
    static void Press(GameFixture f, InputKeys key)
    {
        f.test.host.scriptedInput = new InputFrame { keysPressed = key, keysDown = key };
        f.test.Frames(1);
        f.test.host.scriptedInput = default;
        f.test.Frames(1);
    }

    /// <summary>Moves the focus to <paramref name="name"/> by direction presses alone, as a player aims.</summary>
    static void FocusOn(GameFixture f, Hands hands, string name)
    {
        f.test.Frames(1);
        var target = f.Named(name);
        Assert.True(OverlayCanvas.TryResolve(target, out var goal));
        // Gives up after 30 rounds of one or two presses; the Assert.Same below then reports that
        // the target was not reached.
        for (int i = 0; i < 30 && f.test.host.focus.focused != target; i++)
        {
            var at = f.test.host.focus.focused;
            Assert.True(at != null, $"no focus on the way to {name}");
            Assert.True(OverlayCanvas.TryResolve(at, out var from));
            var v = goal.center - from.center;
            // Tries the axis with the larger distance first, and a tie goes to the vertical one. Y
            // grows downward, so a target 30 to the right and 80 above gives Up as major and Right
            // as minor. The minor key is pressed only if the major one left the focus where it
            // was.
            var (major, minor) = MathF.Abs(v.Y) >= MathF.Abs(v.X)
                ? (v.Y > 0 ? hands.down : hands.up, v.X > 0 ? hands.right : hands.left)
                : (v.X > 0 ? hands.right : hands.left, v.Y > 0 ? hands.down : hands.up);
            Press(f, major);
            if (f.test.host.focus.focused == at) Press(f, minor);
        }
        Assert.Same(target, f.test.host.focus.focused);
    }

    /// <summary>
    /// Plain names stand for the tables because a public test method cannot take the private Hands
    /// type as a parameter.
    /// </summary>
    public static TheoryData<string> Devices => new() { "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void First_start_to_a_won_level_the_shop_and_the_settings_and_home_again(string device)
    {
        var hands = device == "keyboard" ? Keyboard : Gamepad;
        using var f = new GameFixture();
        f.StartUp();
        var host = f.test.host;

        Assert.True(host.services.consent.isShowing);
        // No FocusOn comes first: the card has to accept the press key straight away, and the same
        // key then starts the run from the home screen.
        Press(f, hands.press);
        Assert.False(host.services.consent.isShowing);

        Press(f, hands.press);
        Assert.True(f.test.host.RunUntil(() => f.game.gameHasStarted, 300));
        host.inputScript = new Steering(hands.stick);
        Assert.True(host.RunUntil(() => f.ui.levelCompletePanel.activeSelf, 60 * 120), "the level was not won");
        // Steering ends with the level; from here on the menus are driven by Press through
        // scriptedInput.
        host.inputScript = null;
        Assert.True(host.RunUntil(() => f.ui.nextLevel.activeInHierarchy, 600));
        f.test.Frames(1);
        // NEXT must receive the focus by itself, without a direction press.
        Assert.Same(f.ui.nextLevel, host.focus.focused);
        Press(f, hands.press);
        Assert.True(host.RunUntil(() => f.game.currentLevel == 2 && f.ui.homePanel.activeSelf, 600));
        // The interstitial that may come with the next level is closed as a player closes it.
        f.test.Seconds(1);
        if (host.services.ads.onScreen is InterstitialAd) Press(f, hands.back);
        Assert.Null(host.services.ads.onScreen);

        FocusOn(f, hands, "ShopButton");
        Press(f, hands.press);
        Assert.True(f.ui.shopPanel.activeSelf);
        FocusOn(f, hands, "Wrapper4");
        Press(f, hands.press);
        Assert.Equal(4, f.shop.unlockingIndex);
        Press(f, hands.back);
        Assert.False(f.ui.shopPanel.activeSelf);

        FocusOn(f, hands, "SettingsButton");
        Press(f, hands.press);
        Assert.True(f.ui.settingPanel.activeSelf);
        FocusOn(f, hands, "MusicSwitch");
        Press(f, hands.press);
        Assert.Equal(Switches.Disabled, f.prefs.GetString(PrefKeys.MusicStatus, ""));
        FocusOn(f, hands, "MusicVolumeSlider");
        // Read before the presses, as the expected value is relative: two presses to the left
        // lower the stored volume by 10 in all.
        int volume = (int)f.Named("MusicVolumeSlider").GetComponent<Slider>()!.value;
        Press(f, hands.left);
        Press(f, hands.left);
        Assert.Equal(volume - 10, f.prefs.GetInt(PrefKeys.MusicVolume, -1));

        FocusOn(f, hands, "ControlsButton");
        Press(f, hands.press);
        FocusOn(f, hands, "BindHelp");
        Press(f, hands.press);
        // The new key comes from the device under test, so the gamepad run never touches the
        // keyboard. The binding is tested with a mask because it may hold other keys besides this
        // one.
        var helpKey = hands.stick ? InputKeys.PadY : InputKeys.H;
        Press(f, helpKey);
        Assert.True((host.bindings[InputAction.Help] & helpKey) != 0);
        // Back leaves one layer at a time: first the controls panel with the settings still open,
        // then the settings.
        Press(f, hands.back);
        Assert.False(f.Named("ControlsPanel").activeSelf);
        Assert.True(f.ui.settingPanel.activeSelf);
        Press(f, hands.back);
        Assert.False(f.ui.settingPanel.activeSelf);
        Assert.True(f.ui.homePanel.activeSelf);
    }
}
