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

/// <summary>
/// What the devices reported for one frame, in window pixels. The desktop host fills it from the window; tests script it.
/// Touch-screen points, when there are any, stand for the pointers; otherwise the mouse does while its left button is held.
/// </summary>
public struct InputFrame
{
    public const int MaxTouchPoints = 10;
    /// <summary>The pointer id of the mouse (touch-screen ids are 0 and up).</summary>
    public const int MousePointerId = -1;

    /// <summary>Window size in pixels; zero means the reference canvas size (one window pixel per canvas pixel).</summary>
    public Vector2 windowSize;
    public Vector2 mousePosition;
    public bool mouseLeftDown;
    /// <summary>Notches the mouse wheel turned this frame, positive away from the user.</summary>
    public float mouseWheel;
    public int touchPointCount;
    public TouchPointBuffer touchPoints;
    public InputKeys keysDown;
    /// <summary>The gamepad's left stick sideways, −1 (full left) to 1 (full right), as the device reports it.</summary>
    public float stickX;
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
