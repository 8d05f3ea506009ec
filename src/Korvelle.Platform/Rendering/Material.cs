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
    public string? picturePath
    {
        get => _picturePath;
        set { _picturePath = value; version++; }
    }

    /// <summary>0 = lit normally, 1 = glows at full colour whatever the light.</summary>
    public float emission
    {
        get => _emission;
        set { _emission = value; version++; }
    }

    string? _picturePath;
    float _emission;

    /// <summary>
    /// Bumped on every change of what drawing reads (main colour, picture, emission): a drawer keeps what it read of a
    /// material while this stands, instead of reading every renderer's material every frame.
    /// </summary>
    internal int version { get; private set; }

    public Color color
    {
        get => _color;
        set => SetColor(MainColor, value);
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.white;

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        if (property != MainColor) return;
        _color = value;
        version++;
    }

    public bool HasColor(string property) => _colors.ContainsKey(property);
    public IReadOnlyDictionary<string, Color> colors => _colors;
}
