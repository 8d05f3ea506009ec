/*
 * Presses scripted keys and gamepad buttons and checks which controls they click. Screen builds
 * three buttons, gives each one role flag and records clicks by name. Press runs one frame with
 * the given keys and returns the clicks of that frame alone, so a test can call it more than once.
 */
using System.Numerics;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

/// <summary>Keys and gamepad buttons press controls by their role, without aiming.</summary>
public class ShortcutTests
{
    sealed class Screen : IDisposable
    {
        public readonly TemporaryHeadlessHost test;
        public readonly List<string> clicks = new();
        /// <summary>
        /// Set inside the scene callback, so they can be used only after the host has run it; tests
        /// then change the role flags through them.
        /// </summary>
        public Button main = null!, cancel = null!, pause = null!;

        public Screen()
        {
            test = new TemporaryHeadlessHost(scene =>
            {
                var canvas = Canvas(scene);
                main = AddButton(Widget(canvas, "main", new(200, 100), new(0, -400)), () => clicks.Add("main"));
                main.isMainControl = true;
                cancel = AddButton(Widget(canvas, "cancel", new(200, 100), new(0, 0)), () => clicks.Add("cancel"));
                cancel.isCancelControl = true;
                pause = AddButton(Widget(canvas, "pause", new(200, 100), new(0, 400)), () => clicks.Add("pause"));
                pause.isPauseControl = true;
            });
            test.Frames(1); // the scene's first frame; its controls answer from the next one
        }

        /// <summary>
        /// Empties the list first, so clicks from an earlier press do not show up in this result.
        /// </summary>
        public string[] Press(InputKeys keys)
        {
            clicks.Clear();
            // The pointer is off the canvas and no mouse button is down, so a click can come only
            // from the keys.
            test.host.scriptedInput = new InputFrame { keysPressed = keys, mousePosition = new Vector2(-100f) };
            test.Frames(1);
            return clicks.ToArray();
        }

        public void Dispose() => test.Dispose();
    }

    /// <summary>
    /// Expected names are in click order, which matters for the row with two. The last row combines
    /// several direction keys in one value and must click nothing.
    /// </summary>
    [Theory]
    [InlineData(InputKeys.Space, new[] { "main" })]
    [InlineData(InputKeys.Enter, new[] { "main" })]
    [InlineData(InputKeys.PadA, new[] { "main" })]
    [InlineData(InputKeys.Escape, new[] { "cancel" })]
    [InlineData(InputKeys.PadB, new[] { "cancel" })]
    [InlineData(InputKeys.PadBack, new[] { "cancel" })]
    [InlineData(InputKeys.P, new[] { "pause" })]
    // Start is the gamepad's "go" on a menu and its pause during a run.
    [InlineData(InputKeys.PadStart, new[] { "main", "pause" })]
    [InlineData(InputKeys.Left | InputKeys.PadLeft | InputKeys.PadRight, new string[0])]
    public void Each_key_and_button_presses_the_control_of_its_role(InputKeys keys, string[] clicked)
    {
        using var screen = new Screen();
        Assert.Equal(clicked, screen.Press(keys));
    }

    [Fact]
    public void A_control_with_two_roles_is_clicked_once_when_both_keys_come_together()
    {
        using var screen = new Screen();
        // Gives main both roles and takes the cancel role from the other button, so Space and
        // Escape both lead to main. Handling each key by itself would click it twice.
        screen.main.isCancelControl = true;
        screen.cancel.isCancelControl = false;
        Assert.Equal(["main"], screen.Press(InputKeys.Space | InputKeys.Escape));
    }
}
