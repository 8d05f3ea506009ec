using System.Numerics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// A bar with a range; the value always stays inside it. A draggable one is also a control: a press on it, and the
/// drag that follows, set the value to where the pointer is along the bar.
/// </summary>
public sealed class Slider : Component
{
    float _min, _max = 1f, _value;

    /// <summary>Presses on it set its value; otherwise it only shows one (a progress bar).</summary>
    public bool draggable;
    /// <summary>Called with the new value when a drag changes it.</summary>
    public Action<float>? onValueChanged;

    /// <summary>The bar behind the fill (drawn only when the slider's object has no Image of its own).</summary>
    public Color trackColor = Color.black;
    public Color fillColor = Color.white;

    public float minValue { get => _min; set { _min = value; this.value = _value; } }
    public float maxValue { get => _max; set { _max = value; this.value = _value; } }

    public float value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max)) : _min;
    }

    public float normalizedValue => _max == _min ? 0 : (_value - _min) / (_max - _min);

    /// <summary>Moves the value by <paramref name="fraction"/> of the range (a key's step), within it.</summary>
    public void Nudge(float fraction)
    {
        float before = _value;
        value = _value + fraction * (_max - _min);
        if (_value != before) onValueChanged?.Invoke(_value);
    }

    /// <summary>Sets the value to where <paramref name="canvasPoint"/> lies along <paramref name="rect"/>, the slider's own rectangle.</summary>
    public void DragTo(Vector2 canvasPoint, in WidgetRect rect)
    {
        if (!Matrix3x2.Invert(rect.matrix, out var toLocal) || rect.size.X <= 0f) return;
        var local = Vector2.Transform(canvasPoint, toLocal);
        float t = Math.Clamp((local.X - rect.localMin.X) / rect.size.X, 0f, 1f);
        float before = _value;
        value = _min + t * (_max - _min);
        if (_value != before) onValueChanged?.Invoke(_value);
    }
}
