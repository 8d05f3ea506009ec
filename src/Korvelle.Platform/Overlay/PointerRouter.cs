using System.Numerics;
using Korvelle.Platform.Input;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// Decides, once per frame and before the touch model, which pointers belong to the overlay. A press that lands on a
/// control (or on a shielding backdrop) is captured for the whole life of that pointer, so it is never also a drag on
/// the track; the control is clicked when the pointer is released over it. A press inside a scroll view that travels
/// up or down past <see cref="ScrollView.DragThreshold"/> scrolls it instead and clicks nothing; the mouse wheel
/// scrolls the view under the mouse. A press on a draggable slider sets it and drags it until released. Also keeps
/// the hover and pressed feedback. Keys press controls through the <see cref="FocusNavigator"/>.
/// </summary>
public sealed class PointerRouter
{
    struct Tracked
    {
        public int id;
        public bool captured;
        /// <summary>The control the press landed on; null for a backdrop or a free touch.</summary>
        public Button? button;
        public Vector2 lastPosition;
        /// <summary>The scroll view the press landed in, if any.</summary>
        public ScrollView? scroll;
        public float pressY;
        public bool scrolling;
        /// <summary>The draggable slider the press landed on, and its rectangle then.</summary>
        public Slider? slider;
        public WidgetRect sliderRect;
    }

    const int Capacity = InputFrame.MaxTouchPoints;

    readonly Tracked[] _tracked = new Tracked[Capacity];
    int _count;
    Button? _hovered;

    /// <summary>Whether the pointer with this id pressed the overlay and so is not a touch on the game.</summary>
    public bool IsCaptured(int pointerId)
    {
        for (int i = 0; i < _count; i++)
            if (_tracked[i].id == pointerId) return _tracked[i].captured;
        return false;
    }

    public void Route(in InputFrame frame, OverlayCanvas canvas)
    {
        Span<PointerSample> pointers = stackalloc PointerSample[Capacity];
        int n = frame.pointersLost ? 0 : frame.GetPointers(pointers);
        pointers = pointers[..n];
        for (int i = 0; i < n; i++) pointers[i] = pointers[i] with { position = canvas.letterbox.WindowToCanvas(pointers[i].position) };

        if (frame.pointersLost) ReleaseAll();
        else
        {
            ReplayMouseEvents(frame, canvas);
            FollowKnownPointers(pointers, canvas);
        }
        CatchNewPresses(pointers, canvas);
        ScrollByWheel(frame, canvas);
        UpdateHover(frame, canvas);
    }

    void FollowKnownPointers(ReadOnlySpan<PointerSample> pointers, OverlayCanvas canvas)
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _tracked[r];
            int found = IndexOf(pointers, t.id);
            if (found >= 0)
            {
                var position = pointers[found].position;
                if (t.scroll != null) Scroll(ref t, position);
                t.slider?.DragTo(position, t.sliderRect);
                t.lastPosition = position;
                if (t.button != null) t.button.isPressed = IsOver(canvas, t.lastPosition, t.button);
                _tracked[w++] = t;
                continue;
            }
            Release(t, canvas);
        }
        _count = w;
    }

    static void Release(in Tracked t, OverlayCanvas canvas)
    {
        if (t.button == null) return;
        t.button.isPressed = false;
        if (IsOver(canvas, t.lastPosition, t.button)) t.button.Click();
    }

    /// <summary>
    /// The mouse's presses and releases in the order they came, each where it happened, before the frame's end state
    /// is followed: a click that began and ended between two frames still presses what it landed on.
    /// </summary>
    void ReplayMouseEvents(in InputFrame frame, OverlayCanvas canvas)
    {
        if (frame.touchPointCount > 0) return;
        for (int i = 0; i < frame.mouseEventCount; i++)
        {
            var e = frame.mouseEvents[i];
            var position = canvas.letterbox.WindowToCanvas(e.position);
            int known = IndexOfTracked(InputFrame.MousePointerId);
            if (e.down && known < 0) Catch(new PointerSample(InputFrame.MousePointerId, position), canvas);
            else if (!e.down && known >= 0)
            {
                var t = _tracked[known];
                if (t.scroll != null) Scroll(ref t, position);
                t.slider?.DragTo(position, t.sliderRect);
                t.lastPosition = position;
                _tracked[known] = _tracked[--_count];
                Release(t, canvas);
            }
        }
    }

    /// <summary>
    /// Once the press has travelled far enough up or down it stops being a press on a control and drags the view,
    /// which then catches up with the whole way travelled and follows the pointer from there.
    /// </summary>
    static void Scroll(ref Tracked t, Vector2 position)
    {
        if (t.scrolling)
        {
            t.scroll!.ScrollBy(t.lastPosition.Y - position.Y);
            return;
        }
        if (MathF.Abs(position.Y - t.pressY) <= ScrollView.DragThreshold) return;
        t.scrolling = true;
        if (t.button != null) t.button.isPressed = false;
        t.button = null;
        t.scroll!.ScrollBy(t.pressY - position.Y);
    }

    static void ScrollByWheel(in InputFrame frame, OverlayCanvas canvas)
    {
        if (frame.pointersLost || frame.mouseWheel == 0f) return;
        if (canvas.TryHit(canvas.letterbox.WindowToCanvas(frame.mousePosition), out var node) && node.scrolls is { } view)
            view.ScrollBy(-frame.mouseWheel * ScrollView.WheelStep);
    }

    void ReleaseAll()
    {
        for (int i = 0; i < _count; i++)
            if (_tracked[i].button != null) _tracked[i].button!.isPressed = false;
        _count = 0;
    }

    void CatchNewPresses(ReadOnlySpan<PointerSample> pointers, OverlayCanvas canvas)
    {
        foreach (var p in pointers)
            if (!IsTracked(p.id)) Catch(p, canvas);
    }

    void Catch(PointerSample p, OverlayCanvas canvas)
    {
        if (_count >= Capacity) return;
        bool hit = canvas.TryHit(p.position, out var node);
        var button = hit && node.button is { interactable: true } b ? b : null;
        if (button != null) button.isPressed = true;
        var slider = hit && node.slider is { draggable: true } s && s.isActiveAndEnabled ? s : null;
        slider?.DragTo(p.position, node.rect);
        // A slider's drag is sideways: it never scrolls the view it lies in.
        var scroll = hit && slider == null ? node.scrolls : null;
        _tracked[_count++] = new Tracked
        {
            id = p.id, captured = hit, button = button, lastPosition = p.position, scroll = scroll, pressY = p.position.Y,
            slider = slider, sliderRect = node.rect,
        };
    }

    void UpdateHover(in InputFrame frame, OverlayCanvas canvas)
    {
        Button? now = null;
        if (!frame.pointersLost && frame.touchPointCount == 0
            && canvas.TryHit(canvas.letterbox.WindowToCanvas(frame.mousePosition), out var node)
            && node.button is { interactable: true } b)
            now = b;
        if (now == _hovered) return;
        if (_hovered != null) _hovered.isHovered = false;
        if (now != null) now.isHovered = true;
        _hovered = now;
    }

    // The topmost catcher under the point must still be this control: a control that moved away or got covered is not clicked.
    static bool IsOver(OverlayCanvas canvas, Vector2 point, Button button)
        => canvas.TryHit(point, out var node) && node.button == button;

    bool IsTracked(int id) => IndexOfTracked(id) >= 0;

    int IndexOfTracked(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_tracked[i].id == id) return i;
        return -1;
    }

    static int IndexOf(ReadOnlySpan<PointerSample> pointers, int id)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].id == id) return i;
        return -1;
    }
}
