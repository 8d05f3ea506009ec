/*
 * Checks that InputFrameReader gives back what InputFrameWriter wrote, that a repeated frame stays
 * small, and that damaged bytes raise an error that names the reason. Frames supplies the sequence
 * for the round trip, and Describe turns a frame into text so that two frames can be compared and
 * a mismatch read.
 */
using System.Numerics;
using Korvelle.Platform.Input;
using Korvelle.Platform.Replays;

namespace Korvelle.Tests.Replays;

public class InputFrameCodecTests
{
    static InputFrame Frame() => new() { windowSize = new Vector2(540, 960) };

    /// <summary>A run's worth of different frames: what each field does, and a field going back to its rest.</summary>
    static (float seconds, InputFrame frame)[] Frames()
    {
        var rest = Frame();
        // The variants rely on assignment copying the frame with its touch points and mouse
        // events. If that storage were shared, adding a touch here would also change rest and the
        // frames built from it.
        var touch = rest;
        touch.AddTouchPoint(0, new Vector2(270, 750));
        var moved = rest;
        moved.AddTouchPoint(0, new Vector2(300.5f, 750));
        moved.AddTouchPoint(3, new Vector2(10, 20));
        var mouse = rest with { mousePosition = new Vector2(12, 34), mouseLeftDown = true, mouseWheel = -1.5f };
        mouse.AddMouseEvent(true, new Vector2(12, 34));
        mouse.AddMouseEvent(false, new Vector2(13, 35));
        var keys = rest with { keysDown = InputKeys.Left | InputKeys.Shift, keysPressed = InputKeys.Enter, stickX = -0.7f, stickY = 0.25f };
        var lost = rest with { pointersLost = true, attentionLost = true, windowSize = new Vector2(1080, 1920) };
        // Ends on rest again, so a reader that kept a key, a touch or a lost flag from an earlier
        // frame would fail. The times repeat, change and drop to zero.
        return [(1 / 60f, rest), (1 / 60f, touch), (0.021f, moved), (0.021f, mouse), (1 / 60f, keys), (0f, lost), (1 / 60f, rest)];
    }

    [Fact]
    public void Frames_read_back_as_they_were_written()
    {
        var writer = new InputFrameWriter(capacity: 16);
        foreach (var (s, f) in Frames()) writer.Write(s, f);
        var reader = new InputFrameReader(writer.written.ToArray());
        // Frames builds equal values on each call. They must be read in the order written, since a
        // frame can be stored by what changed from the one before.
        foreach (var (seconds, expected) in Frames())
        {
            reader.Read(out float s, out var f);
            // Compared without a tolerance: the time has to come back as exactly the same float.
            Assert.Equal(seconds, s);
            Assert.Equal(Describe(expected), Describe(f));
        }
        // Bytes left over would mean that the reader and the writer disagree on a frame's length.
        Assert.True(reader.atEnd);
        Assert.Equal(Frames().Length, writer.frames);
    }

    [Fact]
    public void A_held_still_frame_costs_two_bytes()
    {
        var writer = new InputFrameWriter();
        var held = Frame();
        held.AddTouchPoint(0, new Vector2(1, 2));
        writer.Write(1 / 60f, held);
        int first = writer.written.Length;
        writer.Write(1 / 60f, held);
        // Only the second, identical write is measured; the first has to carry the window size and
        // the touch.
        Assert.Equal(first + 2, writer.written.Length);
    }

    [Theory]
    [InlineData(new byte[] { 0x01 }, "middle")]
    [InlineData(new byte[] { 0x00, 0xF0 }, "unknown flags")]
    [InlineData(new byte[] { 0x40, 0x00, 0x0B }, "more than")]
    [InlineData(new byte[] { 0x01, 0x00, 0x00, 0x00, 0x80, 0xBF }, "seconds")]
    public void A_damaged_stream_is_refused_with_a_reason(byte[] bytes, string reason)
    {
        // The reader is built inside the lambda, so a refusal from the constructor would count as
        // well as one from Read.
        var e = Assert.Throws<InvalidDataException>(() => new InputFrameReader(bytes).Read(out _, out _));
        Assert.Contains(reason, e.Message);
    }

    static string Describe(in InputFrame f)
    {
        var text = $"{f.windowSize} {f.mousePosition} {f.mouseLeftDown} {f.mouseWheel} {f.keysDown} {f.keysPressed} {f.stickX} {f.stickY} {f.pointersLost} {f.attentionLost} |";
        // Runs to the count and not to the array's length, so stale entries past the count do not
        // affect the comparison.
        for (int i = 0; i < f.mouseEventCount; i++) text += f.mouseEvents[i] + ";";
        text += "|";
        for (int i = 0; i < f.touchPointCount; i++) text += f.touchPoints[i] + ";";
        return text;
    }
}
