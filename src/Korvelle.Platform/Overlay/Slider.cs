using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>A progress bar with a range; the value always stays inside it.</summary>
public sealed class Slider : Component
{
    float _min, _max = 1f, _value;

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
}
