/*
 * Drives keyboard, gamepad and mouse focus through a headless host, one scripted input frame at a
 * time, and checks which control holds the focus, which buttons were clicked and whether the
 * canvas has a focus ring. Each test builds its own Screen, whose constructor lays out the scene
 * and runs one frame; Press and Stick then each replace the host's input and run one more. Focus
 * carries over from frame to frame, so the order of presses matters. On a fresh screen the first
 * arrow or Tab only reveals the focus on "e", which is why tests that move spend one press before
 * the move they check.
 */
using System.Numerics;
using Korvelle.Platform.Input;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

/// <summary>The keyboard's and the gamepad's focus: where it starts, how it moves, what a press does, when it shows.</summary>
public class FocusNavigatorTests
{
    /// <summary>
    /// A 3×2 grid of controls (a b c over d e f, "e" the main one), a slider under them, and a modal that can be opened
    /// over it all with one control of its own.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly TemporaryHeadlessHost test;
        /// <summary>
        /// Names of the clicked buttons in click order, "ok" included, so a test can tell both what
        /// was pressed and that nothing else was.
        /// </summary>
        public readonly List<string> clicks = new();
        public readonly Dictionary<string, SceneObject> controls = new();
        /// <summary>
        /// Set, like the modal, by the scene callback in the constructor, hence the null-forgiving
        /// initialisers.
        /// </summary>
        public Slider slider = null!;
        public SceneObject modal = null!;

        public Screen()
        {
            test = new TemporaryHeadlessHost(scene =>
            {
                var canvas = Canvas(scene);
                string[] names = ["a", "b", "c", "d", "e", "f"];
                for (int i = 0; i < names.Length; i++)
                {
                    // The click handler captures this per-iteration copy; capturing i instead
                    // would leave every handler reading its final value, 6.
                    var name = names[i];
                    // Columns sit at x = -300, 0, 300 and rows at y = -400, -100, with y growing
                    // downwards: "e" (i = 4) lands at (0, -100), straight above the slider at (0,
                    // 300).
                    var o = Widget(canvas, name, new(200, 120), new((i % 3 - 1) * 300, (i / 3) * 300 - 400));
                    AddButton(o, () => clicks.Add(name));
                    controls[name] = o;
                }
                controls["e"].GetComponent<Button>()!.isMainControl = true;
                var bar = Widget(canvas, "slider", new(600, 60), new(0, 300));
                slider = bar.AddComponent(new Slider { minValue = 0, maxValue = 100, value = 50, draggable = true });
                controls["slider"] = bar;
                modal = Widget(canvas, "modal", new(1080, 1920));
                modal.AddComponent(new Image { blocksPointer = true });
                var ok = Widget(modal, "ok", new(200, 120), new(0, 600));
                AddButton(ok, () => clicks.Add("ok"));
                controls["ok"] = ok;
                // Hidden before the first frame, and "ok" with it as its child, so the focus
                // starts among the controls beneath.
                modal.SetActive(false);
            });
            test.Frames(1);
        }

        public FocusNavigator focus => test.host.focus;
        public string? focused => focus.focused?.name;

        /// <summary>
        /// One frame in which the keys go down; held adds keys that are down without being newly
        /// pressed, such as Shift. The mouse stays parked at (-100, -100), since a moved mouse
        /// would hide the focus.
        /// </summary>
        public void Press(InputKeys keys, InputKeys held = InputKeys.None)
        {
            test.host.scriptedInput = new InputFrame { keysPressed = keys, keysDown = keys | held, mousePosition = new Vector2(-100f) };
            test.Frames(1);
            test.host.scriptedInput.keysDown = InputKeys.None;
        }

        /// <summary>
        /// One frame with the stick at this position and no keys; negative x is left and negative y
        /// is up.
        /// </summary>
        public void Stick(float x, float y)
        {
            test.host.scriptedInput = new InputFrame { stickX = x, stickY = y, mousePosition = new Vector2(-100f) };
            test.Frames(1);
        }

        public void Dispose() => test.Dispose();
    }

    [Fact]
    public void The_screen_starts_on_its_main_control_and_shows_the_focus_only_once_a_key_is_used()
    {
        using var s = new Screen();
        s.Stick(0, 0);
        Assert.Equal("e", s.focused);
        Assert.Null(s.test.scene.GetSystem<OverlayCanvas>().focusRing);
        // The first move only shows where the focus is.
        s.Press(InputKeys.Right);
        Assert.Equal("e", s.focused);
        Assert.Same(s.controls["e"], s.test.scene.GetSystem<OverlayCanvas>().focusRing);
    }

    /// <summary>It runs every frame over every visible control, so once warm it allocates nothing.</summary>
    [Fact]
    public void A_frame_of_focus_over_a_screen_of_controls_allocates_nothing()
    {
        using var s = new Screen();
        var canvas = s.test.scene.GetSystem<OverlayCanvas>();
        var frame = new InputFrame { mousePosition = new Vector2(-100f) };
        // The first call warms the navigator up, so what it allocates once falls outside the
        // measurement. Calling Update directly keeps the rest of the host's frame out of the
        // count, and the counter covers this thread alone.
        s.focus.Update(frame, canvas);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) s.focus.Update(frame, canvas);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Every case starts on "e". Arrows stop at the edge, so a second Up stays on "b" and further
    /// Lefts stay on "d", while Tab follows reading order and wraps: e, f, slider, a.
    /// </summary>
    [Theory]
    [InlineData(new[] { InputKeys.Right }, "f")]
    [InlineData(new[] { InputKeys.Left, InputKeys.Up }, "a")]
    [InlineData(new[] { InputKeys.PadUp, InputKeys.PadRight }, "c")]
    [InlineData(new[] { InputKeys.Down }, "slider")]
    [InlineData(new[] { InputKeys.Up, InputKeys.Up }, "b")]
    [InlineData(new[] { InputKeys.Left, InputKeys.Left, InputKeys.Left }, "d")]
    [InlineData(new[] { InputKeys.Tab }, "f")]
    [InlineData(new[] { InputKeys.Tab, InputKeys.Tab }, "slider")]
    [InlineData(new[] { InputKeys.Tab, InputKeys.Tab, InputKeys.Tab }, "a")]
    public void Arrows_the_d_pad_and_tab_move_the_focus_to_the_nearest_control_that_way(InputKeys[] moves, string landsOn)
    {
        using var s = new Screen();
        s.Press(InputKeys.Down); // shows the focus on "e"
        foreach (var key in moves) s.Press(key);
        Assert.Equal(landsOn, s.focused);
    }

    [Fact]
    public void Shift_tab_goes_back_through_the_reading_order()
    {
        using var s = new Screen();
        s.Press(InputKeys.Tab);
        // Shift is only held, not pressed; the first Tab revealed "e", so this one steps back to
        // "d".
        s.Press(InputKeys.Tab, held: InputKeys.Shift);
        Assert.Equal("d", s.focused);
    }

    [Fact]
    public void A_push_of_the_stick_moves_once_until_it_comes_back_to_rest()
    {
        using var s = new Screen();
        s.Press(InputKeys.Down);
        s.Stick(-1f, 0f);
        s.Stick(-1f, 0f);
        // Half way back is not yet rest, so this frame does not count as a new push.
        s.Stick(-0.5f, 0f);
        Assert.Equal("d", s.focused);
        // Only this centred frame arms the stick again, letting the upward push go from "d" to
        // "a".
        s.Stick(0f, 0f);
        s.Stick(0f, -0.9f);
        Assert.Equal("a", s.focused);
    }

    [Fact]
    public void Enter_presses_the_focused_control_and_without_a_move_the_main_one()
    {
        using var s = new Screen();
        s.Press(InputKeys.Enter);
        Assert.Equal(["e"], s.clicks);
        // Enter has already brought the focus into use, so this Left moves at once to "d" instead
        // of merely revealing "e".
        s.Press(InputKeys.Left);
        s.Press(InputKeys.PadA);
        Assert.Equal(["e", "d"], s.clicks);
    }

    [Fact]
    public void Left_and_right_set_a_focused_slider_and_up_leaves_it()
    {
        using var s = new Screen();
        var changes = new List<float>();
        s.slider.onValueChanged = changes.Add;
        s.Press(InputKeys.Down);
        // The second Down reaches the slider; from 50 each Right adds 5 and each Left takes 5
        // away, giving 55, 60, 55, and the focus stays on it meanwhile.
        s.Press(InputKeys.Down);
        s.Press(InputKeys.Right);
        s.Press(InputKeys.Right);
        s.Press(InputKeys.Left);
        Assert.Equal([55f, 60f, 55f], changes);
        s.Press(InputKeys.Up);
        Assert.Equal("e", s.focused);
    }

    [Fact]
    public void A_modal_takes_the_focus_and_nothing_under_it_can_be_reached()
    {
        using var s = new Screen();
        s.Press(InputKeys.Left);
        // Leaves the focus on "d", so the end of the test can tell a return to the main control
        // from a return to the earlier one.
        s.Press(InputKeys.Left);
        s.modal.SetActive(true);
        foreach (var key in new[] { InputKeys.Up, InputKeys.Left, InputKeys.Tab, InputKeys.Down })
        {
            s.Press(key);
            Assert.Equal("ok", s.focused);
        }
        s.modal.SetActive(false);
        // With the modal closed, Enter acts on "e", not on "d" where the focus was before; the
        // single click also shows that no key pressed under the modal clicked anything.
        s.Press(InputKeys.Enter);
        Assert.Equal("e", s.focused);
        Assert.Equal(["e"], s.clicks);
    }

    [Fact]
    public void The_mouse_hides_the_focus_and_puts_it_back_on_the_main_control()
    {
        using var s = new Screen();
        s.Press(InputKeys.Left);
        s.Press(InputKeys.Left);
        Assert.Equal("d", s.focused);
        // The jump from (-100, -100) to (10, 10) is what counts as using the mouse; no button is
        // needed.
        s.test.host.scriptedInput = new InputFrame { mousePosition = new Vector2(10f, 10f) };
        s.test.Frames(1);
        Assert.Equal("e", s.focused);
        Assert.Null(s.test.scene.GetSystem<OverlayCanvas>().focusRing);
    }

    [Fact]
    public void A_control_that_cannot_take_the_focus_is_passed_over()
    {
        using var s = new Screen();
        s.controls["f"].GetComponent<Button>()!.focusable = false;
        s.Press(InputKeys.Right);
        // Tab would go from "e" to "f", but skips it for the slider.
        s.Press(InputKeys.Tab);
        Assert.Equal("slider", s.focused);
        s.Press(InputKeys.Up);
        // From "e" again, with "f" out of the running, the nearest control to the right is "c",
        // one row up.
        s.Press(InputKeys.Right);
        Assert.Equal("c", s.focused);
    }
}
