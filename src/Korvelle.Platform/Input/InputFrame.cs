using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvelle.Platform.Input;

/// <summary>A pointer the device reports: a touch-screen finger, or the mouse while its left button is held.</summary>
public readonly record struct PointerSample(int id, Vector2 position);

[InlineArray(InputFrame.MaxTouchPoints)]
public struct TouchPointBuffer
{
    PointerSample _first;
}

/// <summary>The mouse's left button went down (or up) at this place, in window pixels.</summary>
public readonly record struct MouseButtonEvent(bool down, Vector2 position);

[InlineArray(InputFrame.MaxMouseEvents)]
public struct MouseEventBuffer
{
    MouseButtonEvent _first;
}

/// <summary>
/// What the devices reported for one frame, in window pixels. The desktop host fills it from the window; tests script it.
/// Touch-screen points, when there are any, stand for the pointers; otherwise the mouse does while its left button is held.
/// </summary>
public struct InputFrame
{
    public const int MaxTouchPoints = 10;
    public const int MaxMouseEvents = 8;
    /// <summary>The pointer id of the mouse (touch-screen ids are 0 and up).</summary>
    public const int MousePointerId = -1;

    /// <summary>Window size in pixels; zero means the reference canvas size (one window pixel per canvas pixel).</summary>
    public Vector2 windowSize;
    public Vector2 mousePosition;
    /// <summary>The left button's state at the end of the frame.</summary>
    public bool mouseLeftDown;
    /// <summary>
    /// The left button's presses and releases since the last frame, oldest first, where the window reports them: a
    /// press and its release inside one frame show only here. Empty when the device reports states alone.
    /// </summary>
    public MouseEventBuffer mouseEvents;
    public int mouseEventCount;
    /// <summary>Notches the mouse wheel turned this frame, positive away from the user.</summary>
    public float mouseWheel;
    public int touchPointCount;
    public TouchPointBuffer touchPoints;
    public InputKeys keysDown;
    /// <summary>The gamepad's left stick sideways, −1 (full left) to 1 (full right), as the device reports it.</summary>
    public float stickX;
    /// <summary>The left stick up and down, −1 (full up) to 1 (full down).</summary>
    public float stickY;
    /// <summary>Keys pressed since the last frame, also those already released again.</summary>
    public InputKeys keysPressed;
    /// <summary>The window lost its pointers (focus lost, minimised): every touch in progress is canceled.</summary>
    public bool pointersLost;
    /// <summary>
    /// The player looked away: the window lost the focus it had, or came back from being minimised. A window that
    /// never had focus (a virtual display with no window manager) never reports it.
    /// </summary>
    public bool attentionLost;

    public void AddTouchPoint(int id, Vector2 position)
    {
        if (touchPointCount >= MaxTouchPoints) return;
        touchPoints[touchPointCount++] = new PointerSample(id, position);
    }

    /// <summary>Adds one press or release; past <see cref="MaxMouseEvents"/> in a frame the oldest are kept.</summary>
    public void AddMouseEvent(bool down, Vector2 position)
    {
        if (mouseEventCount >= MaxMouseEvents) return;
        mouseEvents[mouseEventCount++] = new MouseButtonEvent(down, position);
    }

    public readonly bool IsDown(InputKeys key) => (keysDown & key) != 0;
    public readonly bool WasPressed(InputKeys key) => (keysPressed & key) != 0;

    /// <summary>The frame's pointers in window pixels; returns how many were written.</summary>
    public readonly int GetPointers(Span<PointerSample> into)
    {
        if (touchPointCount > 0)
        {
            int n = Math.Min(Math.Min(touchPointCount, MaxTouchPoints), into.Length);
            for (int i = 0; i < n; i++) into[i] = touchPoints[i];
            return n;
        }
        if (!mouseLeftDown || into.Length == 0) return 0;
        into[0] = new PointerSample(MousePointerId, mousePosition);
        return 1;
    }
}
