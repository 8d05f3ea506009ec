/*
 * Feeds scripted mouse events and button states to a screen with two buttons and checks which
 * clicks come out. Screen owns the host and the click list, and each call to Frame scripts one
 * frame and runs it. An event carries its own position, while the frame also has an end position
 * and end state, and the tests set these apart to show which one decides. A click needs press and
 * release on the same button.
 */
using System.Numerics;
using Korvelle.Platform.Input;
using Korvelle.Platform.Testing;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

/// <summary>Presses and releases that come and go between two frames still click, each where it happened.</summary>
public class QuickClickTests
{
    // On the reference canvas (window size zero: one window pixel per canvas pixel): A left of the middle, B right.
    static readonly Vector2 OnA = new(340f, 960f), OnB = new(740f, 960f), Nowhere = new(540f, 200f);

    sealed class Screen : IDisposable
    {
        public readonly TemporaryHeadlessHost test;
        public readonly List<string> clicks = new();

        public Screen()
        {
            test = new TemporaryHeadlessHost(scene =>
            {
                var canvas = Canvas(scene);
                AddButton(Widget(canvas, "A", new(300, 300), new(-200, 0)), () => clicks.Add("A"));
                AddButton(Widget(canvas, "B", new(300, 300), new(200, 0)), () => clicks.Add("B"));
            });
            // Runs the scene's first frame before any input is scripted, so that the controls are
            // ready to answer.
            test.Frames(1);
        }

        /// <summary>One frame with these events and the button's end state.</summary>
        public void Frame(bool downAtEnd, Vector2 end, params (bool down, Vector2 at)[] events)
        {
            // A new InputFrame for each call, so events from the frame before are not played
            // again.
            var frame = new InputFrame { mouseLeftDown = downAtEnd, mousePosition = end };
            foreach (var (down, at) in events) frame.AddMouseEvent(down, at);
            test.host.scriptedInput = frame;
            test.Frames(1);
        }

        public void Dispose() => test.Dispose();
    }

    public static TheoryData<string, (bool, Vector2)[], string[]> OneFrameClicks => new()
    {
        { "down and up on A", [(true, OnA), (false, OnA)], ["A"] },
        // The pointer's end place is elsewhere: the click counts where it was made.
        { "down and up on B, ends nowhere", [(true, OnB), (false, OnB)], ["B"] },
        { "down on A, up on B", [(true, OnA), (false, OnB)], [] },
        { "down nowhere, up on A", [(true, Nowhere), (false, OnA)], [] },
        { "two clicks in one frame", [(true, OnA), (false, OnA), (true, OnB), (false, OnB)], ["A", "B"] },
    };

    [Theory]
    [MemberData(nameof(OneFrameClicks))]
    public void A_press_and_release_inside_one_frame_click_what_they_landed_on(string _, (bool, Vector2)[] events, string[] clicked)
    {
        using var screen = new Screen();
        // The button is up before and after this frame, so only the events can reveal the click.
        screen.Frame(false, Nowhere, events);
        // A quiet frame afterwards would bring out a click that came late or twice.
        screen.Frame(false, Nowhere);
        Assert.Equal(clicked, screen.clicks);
    }

    [Fact]
    public void A_release_and_new_press_between_frames_click_the_first_and_hold_the_second()
    {
        using var screen = new Screen();
        screen.Frame(true, OnA, (true, OnA));
        // The button is down at the end of this frame and of the last one, so the state alone
        // looks like one long hold. The events must end the press on A and start one on B.
        screen.Frame(true, OnB, (false, OnA), (true, OnB));
        Assert.Equal(["A"], screen.clicks);
        screen.Frame(false, OnB, (false, OnB));
        Assert.Equal(["A", "B"], screen.clicks);
    }

    [Fact]
    public void A_held_press_reported_by_its_event_and_its_state_clicks_once()
    {
        using var screen = new Screen();
        screen.Frame(true, OnA, (true, OnA));
        // Still held but with no new event; the state must not count as a second press.
        screen.Frame(true, OnA);
        screen.Frame(false, OnA, (false, OnA));
        screen.Frame(false, OnA);
        Assert.Equal(["A"], screen.clicks);
    }
}
