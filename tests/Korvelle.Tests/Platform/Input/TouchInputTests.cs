/*
 * Feeds scripted mouse, finger, key and stick input to a headless host and checks the touches the
 * game sees and the controls that answer. Step is the usual path: it changes the host's
 * scriptedInput, runs one frame and collects that frame's touches. Mouse positions are given in
 * window pixels and touches come out in canvas pixels, on a canvas of 1080 by 1920. Held input
 * stays in scriptedInput from one step to the next, so an empty script means that nothing changed.
 * SensitivityTests compares the movement from each way of steering with the same movement at
 * factor 1.
 */
using Korvelle.Platform.Scene;
using System.Numerics;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Testing;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Input;

public class TouchInputTests
{
    /// <summary>Scripts one frame of input, runs it, and returns the touches the game sees.</summary>
    static Touch[] Step(TemporaryHeadlessHost t, Action<HeadlessHost> script)
    {
        // The script must come before the frame, because the frame reads the input it leaves
        // behind.
        script(t.host);
        t.Frames(1);
        var touches = new Touch[t.host.input.touchCount];
        for (int i = 0; i < touches.Length; i++) touches[i] = t.host.input.GetTouch(i);
        return touches;
    }

    /// <summary>
    /// Returns a script for Step and does not act by itself. The coordinates are window pixels, so
    /// callers convert from the canvas when the window has another size.
    /// </summary>
    static Action<HeadlessHost> Mouse(float x, float y, bool down) => h =>
    {
        h.scriptedInput.mousePosition = new Vector2(x, y);
        h.scriptedInput.mouseLeftDown = down;
    };

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920: 540 by 960 gives 0.5, and 1920
    /// by 1080 gives 1080 / 1920 = 0.5625 with bars at the sides. A window of size zero counts as
    /// scale 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void A_mouse_drag_goes_through_every_phase_in_canvas_pixels(float windowW, float windowH, float scale)
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        var box = Letterbox.Fit(new Vector2(windowW, windowH));
        t.host.scriptedInput.windowSize = new Vector2(windowW, windowH);
        // Converted from a canvas point, so every window size should report the same starting
        // touch at 300, 1500.
        var start = box.CanvasToWindow(new Vector2(300, 1500));

        var began = Assert.Single(Step(t, Mouse(start.X, start.Y, true)));
        var moved = Assert.Single(Step(t, Mouse(start.X + 30, start.Y - 6, true)));
        var still = Assert.Single(Step(t, Mouse(start.X + 30, start.Y - 6, true)));
        var ended = Assert.Single(Step(t, Mouse(start.X + 30, start.Y - 6, false)));
        var after = Step(t, Mouse(start.X + 30, start.Y - 6, false));

        Assert.Equal(TouchPhase.Began, began.phase);
        Assert.Equal(Vector2.Zero, began.deltaPosition);
        Assert.True(Vector2.Distance(new Vector2(300, 1500), began.position) < 1e-3f);
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // A movement in the window is divided by the scale: at 0.5 the 30 and -6 pixels become 60
        // and -12 on the canvas.
        Assert.True(Vector2.Distance(new Vector2(30, -6) / scale, moved.deltaPosition) < 1e-3f, $"delta {moved.deltaPosition}");
        Assert.Equal(TouchPhase.Stationary, still.phase);
        Assert.Equal(Vector2.Zero, still.deltaPosition);
        Assert.Equal(TouchPhase.Ended, ended.phase);
        // The release is reported as one more touch where the pointer last was. Only the frame
        // after it has none.
        Assert.Equal(still.position, ended.position);
        Assert.Empty(after);
        Assert.All([began, moved, still, ended], touch => Assert.Equal(InputFrame.MousePointerId, touch.fingerId));
    }

    [Fact]
    public void The_oldest_finger_stays_touch_zero_and_lost_pointers_cancel()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        Step(t, h => h.scriptedInput.AddTouchPoint(7, new(100, 100)));
        var two = Step(t, h =>
        {
            // Touch points stay scripted until the count is reset. Finger 3 is then listed first
            // on purpose, to show that the order of touches follows their age and not the order of
            // input.
            h.scriptedInput.touchPointCount = 0;
            h.scriptedInput.AddTouchPoint(3, new(500, 500));
            h.scriptedInput.AddTouchPoint(7, new(110, 100));
        });
        var lost = Step(t, h => h.scriptedInput.pointersLost = true);

        // Finger 7 went from x 100 to 110 and so has moved, and it keeps index 0 ahead of the
        // newly begun finger 3.
        Assert.Equal([(7, TouchPhase.Moved), (3, TouchPhase.Began)], two.Select(x => (x.fingerId, x.phase)));
        // Losing the pointers cancels each held touch instead of ending it, and the next frame
        // reports none.
        Assert.Equal([TouchPhase.Canceled, TouchPhase.Canceled], lost.Select(x => x.phase));
        Assert.Empty(Step(t, _ => { }));
    }

    /// <summary>
    /// Opposite keys cancel the movement but not the touch: Left with Right gives direction 0, and
    /// the touch is still there, standing still.
    /// </summary>
    [Theory]
    [InlineData(InputKeys.Right, 1)]
    [InlineData(InputKeys.D, 1)]
    [InlineData(InputKeys.Left, -1)]
    [InlineData(InputKeys.A, -1)]
    [InlineData(InputKeys.Left | InputKeys.Right, 0)]
    [InlineData(InputKeys.PadRight, 1)]
    [InlineData(InputKeys.PadLeft, -1)]
    public void Steering_keys_act_as_a_steady_drag(InputKeys keys, int direction)
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        var began = Assert.Single(Step(t, h => h.scriptedInput.keysDown = keys));
        // The empty script leaves the key down, so these are 30 frames of one unbroken hold.
        var held = Enumerable.Range(0, 30).Select(_ => Assert.Single(Step(t, _ => { }))).ToArray();
        var ended = Assert.Single(Step(t, h => h.scriptedInput.keysDown = InputKeys.None));

        Assert.Equal(TouchPhase.Began, began.phase);
        // Speed is in canvas pixels a second, so one frame moves by speed times the frame's
        // length, with the sign of the direction.
        float perFrame = direction * TouchInput.KeyboardDragSpeed * HeadlessHost.FrameSeconds;
        Assert.All(held, touch =>
        {
            Assert.Equal(direction == 0 ? TouchPhase.Stationary : TouchPhase.Moved, touch.phase);
            Assert.Equal(perFrame, touch.deltaPosition.X, 3);
            Assert.Equal(0f, touch.deltaPosition.Y);
        });
        // The touch begins without moving and then takes 30 equal steps. Small float errors add up
        // over them, hence two decimals here against three for a single step.
        Assert.Equal(began.position.X + 30 * perFrame, held[^1].position.X, 2);
        Assert.Equal(TouchPhase.Ended, ended.phase);
    }

    /// <summary>
    /// The expected speeds fit (push - 0.2) / 0.8 with the sign put back: 0.6 gives 0.4 / 0.8 =
    /// 0.5, and 1 gives 1. A push of exactly 0.2 is still at rest, 1.3 is held to 1, and NaN makes
    /// no touch at all.
    /// </summary>
    [Theory]
    // Inside the dead zone the stick is at rest; past it the drag grows from nothing to the keys' speed at full push.
    [InlineData(0.1f, null)]
    [InlineData(-0.2f, null)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    // A stick that reports a little past its end drags no faster than a key.
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, null)]
    public void The_stick_drags_by_its_push_past_the_dead_zone_and_lets_go_when_released(float stick, float? speed)
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        var first = Step(t, h => h.scriptedInput.stickX = stick);
        var held = Step(t, _ => { });
        var released = Step(t, h => h.scriptedInput.stickX = 0f);
        // Null means the stick counts as at rest, so no touch may begin, not even a stationary
        // one.
        if (speed is not { } s)
        {
            Assert.Empty(first);
            Assert.Empty(held);
            return;
        }
        Assert.Equal(TouchPhase.Began, Assert.Single(first).phase);
        var moving = Assert.Single(held);
        Assert.Equal(TouchPhase.Moved, moving.phase);
        Assert.Equal(s * TouchInput.KeyboardDragSpeed * HeadlessHost.FrameSeconds, moving.deltaPosition.X, 3);
        Assert.Equal(0f, moving.deltaPosition.Y);
        Assert.Equal(TouchPhase.Ended, Assert.Single(released).phase);
    }

    [Fact]
    public void A_steering_key_wins_over_the_stick()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        // The stick pulls fully left against the key. Were the two added, the drag would stand
        // still, but it moves right at the key's full speed.
        Step(t, h => { h.scriptedInput.stickX = -1f; h.scriptedInput.keysDown = InputKeys.Right; });
        var touch = Assert.Single(Step(t, _ => { }));
        Assert.Equal(TouchInput.KeyboardDragSpeed * HeadlessHost.FrameSeconds, touch.deltaPosition.X, 3);
    }

    [Fact]
    public void The_keyboard_drag_covers_the_same_canvas_distance_per_second_at_any_frame_rate()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        t.host.scriptedInput.keysDown = InputKeys.Right;
        // The first frame only begins the touch, and the second carries the movement that is
        // measured.
        t.host.RunOneFrame(1f / 30f);
        t.host.RunOneFrame(1f / 30f);

        // A frame of 1/30 s moves twice as far as one of 1/60 s, which keeps the distance per
        // second the same.
        Assert.Equal(TouchInput.KeyboardDragSpeed / 30f, t.host.input.GetTouch(0).deltaPosition.X, 3);
    }

    /// <summary>
    /// Points are in canvas pixels. What counts is where the press began: one that starts on the
    /// control never turns into a touch, even when released elsewhere, and one that starts outside
    /// stays a touch and clicks nothing.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, bool> Presses => new()
    {
        // The control is 300×200 at the centre of the canvas (390..690, 860..1060).
        { "press and release on the control", new(540, 960), new(600, 1000), 1, false },
        { "press on the control, release off it", new(540, 960), new(540, 1500), 0, false },
        { "press off the control, drag over it", new(540, 1500), new(540, 960), 0, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_a_control_is_a_click_and_never_a_touch(string _, Vector2 press, Vector2 release, int clicks, bool isTouch)
    {
        int clicked = 0;
        using var t = new TemporaryHeadlessHost(scene => AddButton(Widget(Canvas(scene), "play", new(300, 200)), () => clicked++));
        // Half the canvas size, which is why the steps below divide canvas points by 2.
        t.host.scriptedInput.windowSize = new Vector2(540, 960);
        var button = t.scene.Find("play")!.GetComponent<Button>()!;
        t.Frames(1); // the scene's first frame; its controls answer from the next one

        var touches = new List<Touch>();
        touches.AddRange(Step(t, Mouse(press.X / 2, press.Y / 2, true)));
        // Has to be read between the steps, because the release later clears it.
        bool pressedOnPress = button.isPressed;
        // The midpoint of the drag, halved again for the window: from 540 to 600 it is 1140 / 4 =
        // 285 in the window, or 570 on the canvas.
        touches.AddRange(Step(t, Mouse((press.X + release.X) / 4, (press.Y + release.Y) / 4, true)));
        touches.AddRange(Step(t, Mouse(release.X / 2, release.Y / 2, true)));
        touches.AddRange(Step(t, Mouse(release.X / 2, release.Y / 2, false)));
        // One more idle frame, so that a touch or click arriving after the release would be
        // noticed.
        touches.AddRange(Step(t, _ => { }));

        Assert.Equal(clicks, clicked);
        Assert.Equal(isTouch, touches.Count > 0);
        Assert.Equal(!isTouch, pressedOnPress);
        Assert.False(button.isPressed);
        if (isTouch) Assert.Contains(touches, x => x.phase == TouchPhase.Moved);
    }

    [Fact]
    public void Hover_and_pressed_feedback_follow_the_pointer()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            AddButton(Widget(Canvas(scene), "play", new(300, 200)), () => { });
        });
        var button = t.scene.Find("play")!.GetComponent<Button>()!;
        (bool hovered, bool pressed) At(float x, float y, bool down) { Step(t, Mouse(x, y, down)); return (button.isHovered, button.isPressed); }

        Assert.Equal((false, false), At(100, 100, false));
        Assert.Equal((true, false), At(540, 960, false));
        Assert.Equal((true, true), At(540, 960, true));
        // Dragging off the control drops the pressed look while the button is still held, and
        // dragging back restores it, because the press began there.
        Assert.Equal((false, false), At(100, 100, true));
        Assert.Equal((true, true), At(540, 960, true));
        button.interactable = false;
        // Disabling the control in the middle of a press ends the hover at once, but the press it
        // already has stays until the mouse lets go.
        Assert.Equal((false, true), At(540, 960, true));
    }

    [Fact]
    public void A_press_on_a_disabled_control_or_a_modal_backdrop_is_swallowed()
    {
        int clicks = 0;
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var canvas = Canvas(scene);
            var locked = AddButton(Widget(canvas, "locked", new(200, 200), new(0, -500)), () => clicks++);
            locked.interactable = false;
            AddButton(Widget(canvas, "below", new(300, 200)), () => clicks++);
            // Anchored from the top to three quarters of the height, so it covers y 0 to 1440.
            // Both points tried below lie under it, and 1700 does not. Being added last, it lies
            // above the two buttons.
            var dim = Widget(canvas, "dim", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: new(1, 0.75f));
            dim.AddComponent(new Image { blocksPointer = true });
        });
        t.Frames(1); // the scene's first frame; its controls answer from the next one

        // The centres of the two buttons: locked is shifted up by 500 from the middle, 960 - 500 =
        // 460, and below sits at 960.
        foreach (var point in new[] { new Vector2(540, 460), new Vector2(540, 960) })
        {
            Assert.Empty(Step(t, Mouse(point.X, point.Y, true)));
            // Dragging on must not turn a swallowed press into a touch later.
            Assert.Empty(Step(t, Mouse(point.X + 40, point.Y, true)));
            Assert.Empty(Step(t, Mouse(point.X + 40, point.Y, false)));
        }
        // Outside the backdrop the same kind of press does become a touch, so it is the backdrop
        // that held back the others.
        Assert.Single(Step(t, Mouse(540, 1700, true)));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Topmost means the last added among the active ones: next comes after play, and close after
    /// settingsClose. The hidden controls come later still and must be passed over.
    /// </summary>
    public static TheoryData<string, InputKeys, string?> Shortcuts => new()
    {
        { "Space presses the topmost main control", InputKeys.Space, "next" },
        { "Enter presses the topmost main control", InputKeys.Enter, "next" },
        { "Escape presses the topmost cancel control", InputKeys.Escape, "close" },
        { "Space and Enter together press it once", InputKeys.Space | InputKeys.Enter, "next" },
        { "steering keys press nothing", InputKeys.A | InputKeys.Left, null },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Keys_press_the_visible_screens_controls(string _, InputKeys keys, string? expected)
    {
        var clicked = new List<string>();
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var canvas = Canvas(scene);
            foreach (var name in new[] { "play", "next", "hiddenMain", "settingsClose", "close", "hiddenClose" })
            {
                var b = AddButton(Widget(canvas, name, new(100, 100)), () => clicked.Add(name));
                b.isMainControl = name is "play" or "next" or "hiddenMain";
                // EndsWith tells upper from lower case, so the name close needs its own test.
                b.isCancelControl = name.EndsWith("Close") || name == "close";
            }
            Hide(scene, "hiddenMain");
            Hide(scene, "hiddenClose");
        });
        static void Hide(GameScene scene, string name) => scene.Find(name)!.SetActive(false);
        t.Frames(1); // the scene's first frame; its controls answer from the next one

        t.host.scriptedInput.keysPressed = keys;
        t.Frames(1);
        // A second frame brings out a click that comes late or is repeated.
        t.Frames(1);

        // The whole list is compared, so a second click or another control's click fails the test
        // too.
        Assert.Equal(expected == null ? [] : [expected], clicked);
    }

    [Fact]
    public void Shortcuts_stop_at_an_open_modal()
    {
        var clicked = new List<string>();
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var canvas = Canvas(scene);
            AddButton(Widget(canvas, "play", new(100, 100)), () => clicked.Add("play")).isMainControl = true;
            // Anchored from corner to corner, so it covers the whole canvas, play included.
            var popup = Widget(canvas, "popup", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
            popup.AddComponent(new Image { blocksPointer = true });
            // A child of the popup, so hiding the popup takes this control away with it.
            AddButton(Widget(popup, "claim", new(100, 100)), () => clicked.Add("claim")).isCancelControl = true;
        });
        t.Frames(1); // the scene's first frame; its controls answer from the next one

        t.host.scriptedInput.keysPressed = InputKeys.Space;
        t.Frames(1);
        t.host.scriptedInput.keysPressed = InputKeys.Escape;
        t.Frames(1);
        // With the modal gone, the same Space key reaches play again.
        t.scene.Find("popup")!.SetActive(false);
        t.host.scriptedInput.keysPressed = InputKeys.Space;
        t.Frames(1);

        // Space on the modal presses the control focused there (its only one), never the one under it.
        Assert.Equal(["claim", "claim", "play"], clicked);
    }
}

/// <summary>The steering sensitivity scales a drag, a held key and the stick alike.</summary>
public class SensitivityTests
{
    /// <summary>
    /// Runs two frames and returns the horizontal movement of the second, since the first only
    /// begins the touch. The host is new on each call, so no hold or sensitivity carries over.
    /// </summary>
    static float DeltaX(float sensitivity, Action<HeadlessHost> hold)
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        t.host.input.sensitivity = sensitivity;
        hold(t.host);
        t.Frames(1);
        // Gives the mouse drag its movement. For the key and the stick the mouse button is up, so
        // this changes nothing.
        t.host.scriptedInput.mousePosition.X += 30f;
        t.Frames(1);
        return t.host.input.GetTouch(0).deltaPosition.X;
    }

    /// <summary>
    /// Replaces the whole input frame, so the button is down at a known point before the first
    /// frame runs.
    /// </summary>
    static readonly Action<HeadlessHost> Drag = h => h.scriptedInput = new InputFrame { mouseLeftDown = true, mousePosition = new Vector2(300f, 1500f) };
    static readonly Action<HeadlessHost> Key = h => h.scriptedInput.keysDown = InputKeys.Right;
    static readonly Action<HeadlessHost> Stick = h => h.scriptedInput.stickX = 1f;

    public static TheoryData<string, float> Cases => new()
    {
        { "drag", 0.5f }, { "drag", 2f }, { "key", 0.5f }, { "key", 2f }, { "stick", 0.5f }, { "stick", 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_way_of_steering_moves_by_the_sensitivity(string how, float sensitivity)
    {
        var hold = how switch { "drag" => Drag, "key" => Key, _ => Stick };
        float plain = DeltaX(1f, hold);
        // Without this a way of steering that never moved would pass, as zero times any factor is
        // zero.
        Assert.True(plain > 0f);
        Assert.Equal(plain * sensitivity, DeltaX(sensitivity, hold), 3);
    }

    /// <summary>
    /// The stored value is a percentage: 150 reads as 1.5. Values outside the range are brought to
    /// its ends, so 500 gives 2 and 10 gives 0.5, and a missing one gives 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(150, 1.5f)]
    [InlineData(500, 2f)]
    [InlineData(10, 0.5f)]
    public void The_stored_sensitivity_is_read_within_its_range(int? stored, float factor)
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        // For null the key is not written at all, which is the state of a first run.
        if (stored is { } value) t.host.prefs.SetInt(TouchInput.SensitivityPref, value);
        Assert.Equal(factor, TouchInput.StoredSensitivity(t.host.prefs));
    }
}
