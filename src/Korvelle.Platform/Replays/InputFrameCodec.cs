/*
 * Packs successive input frames into bytes as differences and unpacks them again. The writer opens
 * each frame with a 16-bit flag word and appends the fields whose flags call for data; the reader
 * takes the same flags and fills lasting fields that are not flagged from its own previous frame.
 * Both sides start from a default frame and zero seconds, so a stream can only be read from its
 * beginning, in order. The field order in Write and Read is the format: a change in one needs the
 * same change in the other.
 */
using System.Buffers.Binary;
using System.Numerics;
using Korvelle.Platform.Input;

namespace Korvelle.Platform.Replays;

/// <summary>
/// Writes frames of input, with their real seconds, into a byte buffer and reads them back, each as what changed
/// since the frame before: a held finger, a held key or a steady frame time costs a byte. The buffer is made once and
/// grows by doubling, so recording a frame allocates nothing.
/// </summary>
public sealed class InputFrameWriter
{
    byte[] _buffer;
    int _length;
    InputFrame _last;
    float _lastSeconds;

    public InputFrameWriter(int capacity = 1 << 18) => _buffer = new byte[capacity];

    public int frames { get; private set; }
    /// <summary>
    /// A view of the live buffer, not a copy: use it before the next Write, which may move to a
    /// bigger array, or Clear, after which the same bytes are written over.
    /// </summary>
    public ReadOnlySpan<byte> written => _buffer.AsSpan(0, _length);

    public void Clear()
    {
        // The previous frame goes back to default too, because a reader of the new stream starts
        // there; keeping the old one would leave out fields that reader cannot know.
        _length = 0;
        frames = 0;
        _last = default;
        _lastSeconds = 0f;
    }

    public void Write(float realSeconds, in InputFrame frame)
    {
        // At most: the flags, the seconds, six floats, both key sets, and every event and touch point.
        Reserve(2 + 4 + 6 * 4 + 16 + 1 + InputFrame.MaxMouseEvents * 9 + 1 + InputFrame.MaxTouchPoints * 12);
        // Lasting values are flagged when they differ from the frame before; mouse events, wheel
        // and pressed keys belong to one frame and are flagged when present. MouseLeftDown,
        // PointersLost and AttentionLost are the value itself and add no bytes. A frame with
        // nothing new takes the two flag bytes; one where only the mouse moved takes 2 + 8 = 10.
        var f = FrameFlags.None;
        if (realSeconds != _lastSeconds) f |= FrameFlags.Seconds;
        if (frame.windowSize != _last.windowSize) f |= FrameFlags.WindowSize;
        if (frame.mousePosition != _last.mousePosition) f |= FrameFlags.MousePosition;
        if (frame.mouseLeftDown) f |= FrameFlags.MouseLeftDown;
        if (frame.mouseEventCount > 0) f |= FrameFlags.MouseEvents;
        if (frame.mouseWheel != 0f) f |= FrameFlags.Wheel;
        if (!SameTouches(frame, _last)) f |= FrameFlags.Touches;
        if (frame.keysDown != _last.keysDown) f |= FrameFlags.KeysDown;
        if (frame.keysPressed != InputKeys.None) f |= FrameFlags.KeysPressed;
        if (frame.stickX != _last.stickX || frame.stickY != _last.stickY) f |= FrameFlags.Stick;
        if (frame.pointersLost) f |= FrameFlags.PointersLost;
        if (frame.attentionLost) f |= FrameFlags.AttentionLost;

        PutUInt16((ushort)f);
        if ((f & FrameFlags.Seconds) != 0) PutFloat(realSeconds);
        if ((f & FrameFlags.WindowSize) != 0) PutVector(frame.windowSize);
        if ((f & FrameFlags.MousePosition) != 0) PutVector(frame.mousePosition);
        if ((f & FrameFlags.MouseEvents) != 0)
        {
            int n = Math.Min(frame.mouseEventCount, InputFrame.MaxMouseEvents);
            _buffer[_length++] = (byte)n;
            for (int i = 0; i < n; i++)
            {
                _buffer[_length++] = frame.mouseEvents[i].down ? (byte)1 : (byte)0;
                PutVector(frame.mouseEvents[i].position);
            }
        }
        if ((f & FrameFlags.Wheel) != 0) PutFloat(frame.mouseWheel);
        if ((f & FrameFlags.Touches) != 0)
        {
            // The whole list is written again when any finger changes. When the last one lifts,
            // the flag is set and the count is 0, which tells the reader to empty its list.
            int n = Math.Min(frame.touchPointCount, InputFrame.MaxTouchPoints);
            _buffer[_length++] = (byte)n;
            for (int i = 0; i < n; i++)
            {
                PutInt32(frame.touchPoints[i].id);
                PutVector(frame.touchPoints[i].position);
            }
        }
        if ((f & FrameFlags.KeysDown) != 0) PutInt64((long)frame.keysDown);
        if ((f & FrameFlags.KeysPressed) != 0) PutInt64((long)frame.keysPressed);
        if ((f & FrameFlags.Stick) != 0)
        {
            PutFloat(frame.stickX);
            PutFloat(frame.stickY);
        }
        _last = frame;
        _lastSeconds = realSeconds;
        frames++;
    }

    static bool SameTouches(in InputFrame a, in InputFrame b)
    {
        // Equal counts let one loop index both frames. Order matters: the same fingers listed in
        // another order count as a change.
        if (a.touchPointCount != b.touchPointCount) return false;
        for (int i = 0; i < Math.Min(a.touchPointCount, InputFrame.MaxTouchPoints); i++)
            if (a.touchPoints[i] != b.touchPoints[i]) return false;
        return true;
    }

    void Reserve(int bytes)
    {
        if (_length + bytes <= _buffer.Length) return;
        // The second size wins when doubling is not enough: with 90 of 100 bytes used and 300
        // asked for, the buffer becomes 390, not 200.
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
    }

    void PutUInt16(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), v);
        _length += 2;
    }

    void PutInt32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    void PutInt64(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_length), v);
        _length += 8;
    }

    void PutFloat(float v) => PutInt32(BitConverter.SingleToInt32Bits(v));

    void PutVector(Vector2 v)
    {
        PutFloat(v.X);
        PutFloat(v.Y);
    }
}

/// <summary>Reads what <see cref="InputFrameWriter"/> wrote, frame by frame; a damaged stream throws <see cref="InvalidDataException"/>.</summary>
public sealed class InputFrameReader
{
    readonly byte[] _data;
    int _at;
    InputFrame _last;
    float _lastSeconds;

    public InputFrameReader(byte[] data) => _data = data;

    /// <summary>
    /// Check this before each Read, which throws at the end of the data.
    /// </summary>
    public bool atEnd => _at >= _data.Length;

    public void Read(out float realSeconds, out InputFrame frame)
    {
        var f = (FrameFlags)UInt16();
        // How many bytes belong to an unknown flag cannot be told, so nothing after it could be
        // read in step.
        if ((f & ~FrameFlags.All) != 0) throw new InvalidDataException($"a frame has unknown flags {(int)f:x4}");
        // Fields without a flag carry over from the frame before. The three one-frame fields are
        // emptied, or one click would repeat in the frames after it.
        frame = _last;
        frame.mouseEventCount = 0;
        frame.mouseWheel = 0f;
        frame.keysPressed = InputKeys.None;
        realSeconds = (f & FrameFlags.Seconds) != 0 ? Float() : _lastSeconds;
        // NaN compares false with zero, so the sign test alone would let it through.
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) throw new InvalidDataException($"a frame lasts {realSeconds} seconds");
        if ((f & FrameFlags.WindowSize) != 0) frame.windowSize = Vector();
        if ((f & FrameFlags.MousePosition) != 0) frame.mousePosition = Vector();
        frame.mouseLeftDown = (f & FrameFlags.MouseLeftDown) != 0;
        if ((f & FrameFlags.MouseEvents) != 0)
        {
            int n = Count(InputFrame.MaxMouseEvents);
            for (int i = 0; i < n; i++)
            {
                bool down = Byte() != 0;
                frame.AddMouseEvent(down, Vector());
            }
        }
        if ((f & FrameFlags.Wheel) != 0) frame.mouseWheel = Float();
        if ((f & FrameFlags.Touches) != 0)
        {
            int n = Count(InputFrame.MaxTouchPoints);
            // A flagged list replaces the one carried over, so the count restarts at 0 before
            // points are added.
            frame.touchPointCount = 0;
            for (int i = 0; i < n; i++)
            {
                int id = Int32();
                frame.AddTouchPoint(id, Vector());
            }
        }
        if ((f & FrameFlags.KeysDown) != 0) frame.keysDown = (InputKeys)Int64();
        if ((f & FrameFlags.KeysPressed) != 0) frame.keysPressed = (InputKeys)Int64();
        if ((f & FrameFlags.Stick) != 0)
        {
            frame.stickX = Float();
            frame.stickY = Float();
        }
        frame.pointersLost = (f & FrameFlags.PointersLost) != 0;
        frame.attentionLost = (f & FrameFlags.AttentionLost) != 0;
        // Kept only once the whole frame is read. After a throw, _at stays inside the broken
        // frame, so this reader cannot go on from there.
        _last = frame;
        _lastSeconds = realSeconds;
    }

    int Count(int max)
    {
        int n = Byte();
        if (n > max) throw new InvalidDataException($"a frame holds {n} entries, more than {max}");
        return n;
    }

    void Need(int bytes)
    {
        // Runs ahead of each read, so a cut-off stream gives InvalidDataException and not a range
        // error from the array or span.
        if (_at + bytes > _data.Length) throw new InvalidDataException("the frames end in the middle of one");
    }

    byte Byte()
    {
        Need(1);
        return _data[_at++];
    }

    ushort UInt16()
    {
        Need(2);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(_at));
        _at += 2;
        return v;
    }

    int Int32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_at));
        _at += 4;
        return v;
    }

    long Int64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(_at));
        _at += 8;
        return v;
    }

    float Float() => BitConverter.Int32BitsToSingle(Int32());

    Vector2 Vector()
    {
        float x = Float();
        return new Vector2(x, Float());
    }
}

[Flags]
enum FrameFlags : ushort
{
    None = 0,
    Seconds = 1 << 0,
    WindowSize = 1 << 1,
    MousePosition = 1 << 2,
    MouseLeftDown = 1 << 3,
    MouseEvents = 1 << 4,
    Wheel = 1 << 5,
    Touches = 1 << 6,
    KeysDown = 1 << 7,
    KeysPressed = 1 << 8,
    Stick = 1 << 9,
    PointersLost = 1 << 10,
    AttentionLost = 1 << 11,
    /// <summary>
    /// Twelve flags fill bits 0 to 11, giving 4095. A new flag on bit 12 needs 1 &lt;&lt; 13 here,
    /// or Read refuses the frames that carry it.
    /// </summary>
    All = (1 << 12) - 1,
}
