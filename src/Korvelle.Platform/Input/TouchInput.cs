using System.Numerics;
using Korvelle.Platform.Overlay;

namespace Korvelle.Platform.Input;

/// <summary>
/// The touch model the game reads: the touches of this frame, oldest first, with their phase and movement since the
/// last frame in reference-canvas pixels. Fed once per frame from an <see cref="InputFrame"/>. Pointers that pressed
/// an overlay control belong to the control and never show up here. Left/Right or A/D held, the gamepad's d-pad, or
/// its left stick out of the <see cref="StickDeadZone"/> act as one more finger dragging sideways: at a steady
/// <see cref="KeyboardDragSpeed"/> for keys and d-pad, and for the stick at that speed times its deflection past the
/// dead zone, so a stick pushed all the way steers exactly as a key does. The steering keys are the bound ones, and
/// every movement is scaled by the player's <see cref="sensitivity"/>.
/// </summary>
public sealed class TouchInput
{
    /// <summary>The finger id of the keyboard's steady drag.</summary>
    public const int KeyboardFingerId = -2;
    /// <summary>Canvas pixels per second; at 60 frames per second this steers across the track in about a second.</summary>
    public const float KeyboardDragSpeed = 420f;
    /// <summary>Stick deflections this small are a resting stick's drift, not a push.</summary>
    public const float StickDeadZone = 0.2f;

    const int Capacity = InputFrame.MaxTouchPoints + 1;
    static readonly Vector2 KeyboardDragStart = OverlayCanvas.referenceSize * 0.5f;

    public const string SensitivityPref = "SteerSensitivity";
    public const int MinSensitivity = 50, MaxSensitivity = 200, DefaultSensitivity = 100;

    readonly InputBindings _bindings;
    readonly Touch[] _touches = new Touch[Capacity];
    int _count;

    public TouchInput(InputBindings? bindings = null) => _bindings = bindings ?? new InputBindings();

    /// <summary>How far a drag, a steering key or the stick moves the touch: 1 as it is, 0.5 to 2 by the player's choice.</summary>
    public float sensitivity = 1f;

    /// <summary>The stored steering sensitivity as a factor; out of its range it is pulled back in.</summary>
    public static float StoredSensitivity(Storage.PreferenceStore prefs)
        => Math.Clamp(prefs.GetInt(SensitivityPref, DefaultSensitivity), MinSensitivity, MaxSensitivity) / 100f;

    public int touchCount => _count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {_count}");
        return _touches[index];
    }

    /// <summary>Advances the model by one frame of <paramref name="realSeconds"/>.</summary>
    public void Update(in InputFrame frame, Letterbox letterbox, PointerRouter router, float realSeconds)
    {
        DropFinished();
        if (frame.pointersLost)
        {
            for (int i = 0; i < _count; i++) _touches[i] = _touches[i] with { phase = TouchPhase.Canceled, deltaPosition = Vector2.Zero };
            return;
        }

        Span<PointerSample> current = stackalloc PointerSample[Capacity];
        int n = frame.GetPointers(current);
        for (int i = 0; i < n; i++) current[i] = current[i] with { position = letterbox.WindowToCanvas(current[i].position) };
        n = RemoveCaptured(current[..n], router);
        if ((KeyboardDirection(frame) ?? StickDirection(frame.stickX)) is float direction && n < Capacity)
            current[n++] = new PointerSample(KeyboardFingerId, KeyboardPosition() + new Vector2(direction * KeyboardDragSpeed * realSeconds * sensitivity, 0f));

        Advance(current[..n]);
    }

    void DropFinished()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_touches[r].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) _touches[w++] = _touches[r];
        _count = w;
    }

    static int RemoveCaptured(Span<PointerSample> pointers, PointerRouter router)
    {
        int w = 0;
        foreach (var p in pointers)
            if (!router.IsCaptured(p.id)) pointers[w++] = p;
        return w;
    }

    /// <summary>−1 left, +1 right, 0 both; null when no steering key or d-pad direction is held.</summary>
    float? KeyboardDirection(in InputFrame frame)
    {
        bool left = _bindings.IsDown(frame, InputAction.SteerLeft);
        bool right = _bindings.IsDown(frame, InputAction.SteerRight);
        if (!left && !right) return null;
        return (right ? 1f : 0f) - (left ? 1f : 0f);
    }

    /// <summary>The stick's push past the dead zone, scaled back to −1…1; null inside the dead zone.</summary>
    public static float? StickDirection(float stickX)
    {
        if (!float.IsFinite(stickX)) return null;
        float magnitude = MathF.Min(MathF.Abs(stickX), 1f);
        if (magnitude <= StickDeadZone) return null;
        return MathF.Sign(stickX) * (magnitude - StickDeadZone) / (1f - StickDeadZone);
    }

    Vector2 KeyboardPosition()
    {
        for (int i = 0; i < _count; i++)
            if (_touches[i].fingerId == KeyboardFingerId) return _touches[i].position;
        return KeyboardDragStart;
    }

    // Known fingers move on or end; new ones begin after them, so touch 0 stays the oldest finger.
    void Advance(ReadOnlySpan<PointerSample> current)
    {
        int known = _count;
        for (int i = 0; i < known; i++)
        {
            var t = _touches[i];
            int found = IndexOf(current, t.fingerId);
            if (found < 0)
            {
                _touches[i] = t with { phase = TouchPhase.Ended, deltaPosition = Vector2.Zero };
                continue;
            }
            var delta = current[found].position - t.position;
            _touches[i] = t with
            {
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
                position = current[found].position,
                // The keyboard's finger already moves by the sensitivity; a real one's movement is scaled here.
                deltaPosition = t.fingerId == KeyboardFingerId ? delta : delta * sensitivity,
            };
        }
        foreach (var p in current)
        {
            if (IndexOfTouch(p.id, known) >= 0 || _count >= Capacity) continue;
            _touches[_count++] = new Touch(p.id, TouchPhase.Began, p.position, Vector2.Zero);
        }
    }

    static int IndexOf(ReadOnlySpan<PointerSample> pointers, int id)
    {
        for (int i = 0; i < pointers.Length; i++)
            if (pointers[i].id == id) return i;
        return -1;
    }

    int IndexOfTouch(int id, int limit)
    {
        for (int i = 0; i < limit; i++)
            if (_touches[i].fingerId == id) return i;
        return -1;
    }
}
