namespace Korvelle.Platform.Rendering;

/// <summary>A material: named colour properties ("_Color" is the main one) and an optional picture.</summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    // The main colour is read for every renderer every frame: kept beside the dictionary, it is no look-up.
    Color _color;

    public Material(string name, Color color)
    {
        this.name = name;
        SetColor(MainColor, color);
    }

    public Material(Material source)
    {
        name = source.name + " (Instance)";
        foreach (var (k, v) in source._colors) _colors[k] = v;
        _color = source._color;
        picturePath = source.picturePath;
        emission = source.emission;
    }

    public string name { get; set; }
    /// <summary>Resource path of a picture drawn on the faces, or null.</summary>
    public string? picturePath;
    /// <summary>0 = lit normally, 1 = glows at full colour whatever the light.</summary>
    public float emission;

    public Color color
    {
        get => _color;
        set => SetColor(MainColor, value);
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.white;

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        if (property == MainColor) _color = value;
    }

    public bool HasColor(string property) => _colors.ContainsKey(property);
    public IReadOnlyDictionary<string, Color> colors => _colors;
}
