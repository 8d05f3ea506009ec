using System.Numerics;
using Korvelle.Platform.Input;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// The keyboard's and the gamepad's way through the visible screen: the controls above the first shielding backdrop
/// (the open modal, else the screen under it) can hold the focus. The arrow keys, the d-pad and the left stick move it
/// to the nearest control that way, Tab and Shift+Tab through them in reading order; on a slider Left and Right set
/// the value instead. The keys bound to pressing (Space, Enter and the gamepad's A) press the focused control (with
/// none, the screen's main one), those bound to going back (Escape, B and Back) the cancel control, P and Start the
/// pause control (Start also the main one). A screen comes up
/// with its main control focused, else its cancel control, else none; nothing else is focused without the player
/// moving there. The focus is shown only once a key or the pad has been used (the first move only shows it where it
/// is), and hides again, back on the screen's first control, as soon as the mouse or a finger does something.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>A stick pushed this far moves the focus once; it moves again only after it came back under <see cref="StickRest"/>.</summary>
    public const float StickPush = 0.6f;
    public const float StickRest = 0.3f;
    /// <summary>The share of a slider's range that one key press moves it.</summary>
    public const float SliderStep = 0.05f;

    readonly struct Entry(in OverlayNode node)
    {
        public readonly OverlayNode node = node;
        public Vector2 center => node.rect.center;
    }

    readonly InputBindings _bindings;
    readonly List<Entry> _entries = new();
    bool _stickHeld;
    Vector2 _lastMouse;
    bool _seenMouse;

    public FocusNavigator(InputBindings bindings) => _bindings = bindings;

    /// <summary>The control that has the focus, or null.</summary>
    public Scene.SceneObject? focused { get; private set; }
    /// <summary>Whether the focus is shown: a key or the pad was used since the pointer last was.</summary>
    public bool visible { get; private set; }

    /// <summary>Once per frame, after the pointers were routed.</summary>
    public void Update(in InputFrame frame, OverlayCanvas canvas)
    {
        Collect(canvas);
        if (PointerActive(frame))
        {
            visible = false;
            focused = null;
        }
        if (focused != null && IndexOf(focused) < 0) focused = null;
        focused ??= Default();

        var direction = Direction(frame);
        // The first move only shows where the focus already is.
        bool reveal = !visible && focused != null;
        if (frame.keysPressed != InputKeys.None || direction != null) visible = true;
        if (!reveal && direction is { } d) Move(d);
        else if (!reveal && frame.WasPressed(InputKeys.Tab)) Step(frame.IsDown(InputKeys.Shift) ? -1 : 1);
        Press(frame, canvas);
        canvas.focusRing = visible && focused != null ? focused.GetComponent<Button>()?.ringAround ?? focused : null;
    }

    void Collect(OverlayCanvas canvas)
    {
        _entries.Clear();
        var nodes = canvas.drawOrder;
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            bool control = n.button is { interactable: true, focusable: true } || n.slider is { draggable: true };
            if (control && n.rect.size.X > 0f && n.rect.size.Y > 0f) _entries.Add(new Entry(n));
            if (n.image is { blocksPointer: true }) break;
        }
        _entries.Sort(ReadingOrder);
    }

    // Rows from the top, each from the left; a row is what lies within a small band of height. A comparison made
    // once: a list sorted by a comparer wraps it in a new comparison at every sort, 64 bytes a frame.
    static readonly Comparison<Entry> ReadingOrder = static (a, b) =>
    {
        float dy = a.center.Y - b.center.Y;
        if (MathF.Abs(dy) > 40f) return dy < 0 ? -1 : 1;
        return a.center.X.CompareTo(b.center.X);
    };

    bool PointerActive(in InputFrame frame)
    {
        bool moved = _seenMouse && frame.mousePosition != _lastMouse;
        _lastMouse = frame.mousePosition;
        _seenMouse = true;
        return moved || frame.mouseLeftDown || frame.mouseEventCount > 0 || frame.touchPointCount > 0 || frame.mouseWheel != 0f;
    }

    Scene.SceneObject? Default()
    {
        foreach (var e in _entries)
            if (e.node.button is { isMainControl: true }) return e.node.obj;
        foreach (var e in _entries)
            if (e.node.button is { isCancelControl: true }) return e.node.obj;
        return null;
    }

    int IndexOf(Scene.SceneObject obj)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].node.obj == obj) return i;
        return -1;
    }

    Vector2? Direction(in InputFrame frame)
    {
        if (frame.WasPressed(InputKeys.Up | InputKeys.PadUp)) return -Vector2.UnitY;
        if (frame.WasPressed(InputKeys.Down | InputKeys.PadDown)) return Vector2.UnitY;
        if (frame.WasPressed(InputKeys.Left | InputKeys.PadLeft)) return -Vector2.UnitX;
        if (frame.WasPressed(InputKeys.Right | InputKeys.PadRight)) return Vector2.UnitX;
        var stick = new Vector2(Finite(frame.stickX), Finite(frame.stickY));
        float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (push < StickRest) _stickHeld = false;
        if (_stickHeld || push < StickPush) return null;
        _stickHeld = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    void Move(Vector2 direction)
    {
        int at = focused == null ? -1 : IndexOf(focused);
        if (at < 0)
        {
            if (_entries.Count > 0) Focus(0);
            return;
        }
        if (direction.Y == 0f && _entries[at].node.slider is { } slider)
        {
            slider.Nudge(direction.X * SliderStep);
            return;
        }
        var from = _entries[at].center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (i == at) continue;
            var v = _entries[i].center - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) Focus(best);
    }

    void Step(int by)
    {
        if (_entries.Count == 0) return;
        int at = focused == null ? -1 : IndexOf(focused);
        int next = at < 0 ? (by > 0 ? 0 : _entries.Count - 1) : (at + by + _entries.Count) % _entries.Count;
        Focus(next);
    }

    void Focus(int index)
    {
        var node = _entries[index].node;
        focused = node.obj;
        if (node.scroller is not { } view) return;
        // A control scrolled out of its view comes back into it.
        float top = MathF.Min(node.rect.topLeft.Y, node.rect.bottomRight.Y), bottom = MathF.Max(node.rect.topLeft.Y, node.rect.bottomRight.Y);
        float viewTop = MathF.Min(node.clip.topLeft.Y, node.clip.bottomRight.Y), viewBottom = MathF.Max(node.clip.topLeft.Y, node.clip.bottomRight.Y);
        if (top < viewTop) view.ScrollBy(top - viewTop);
        else if (bottom > viewBottom) view.ScrollBy(bottom - viewBottom);
    }

    // Every target is chosen before any is clicked, so one press answers the screen as it was when it was made, and a
    // control with two roles (or Start's main and pause) is clicked once.
    void Press(in InputFrame frame, OverlayCanvas canvas)
    {
        Button? main = null;
        if (_bindings.WasPressed(frame, InputAction.Press))
            main = focused != null ? focused.GetComponent<Button>() : canvas.TopmostControl(ControlRole.Main);
        if (main == null && frame.WasPressed(InputKeys.PadStart)) main = canvas.TopmostControl(ControlRole.Main);
        var cancel = _bindings.WasPressed(frame, InputAction.Back) ? canvas.TopmostControl(ControlRole.Cancel) : null;
        var pause = frame.WasPressed(InputKeys.PauseShortcuts) ? canvas.TopmostControl(ControlRole.Pause) : null;
        main?.Click();
        if (cancel != main) cancel?.Click();
        if (pause != main && pause != cancel) pause?.Click();
    }
}
