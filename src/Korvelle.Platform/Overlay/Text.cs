using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in the bundled font, with an outline.</summary>
public sealed class Text : Component
{
    public string text = "";
    /// <summary>Size in reference pixels.</summary>
    public float fontSize = 48f;
    public Color color = Color.white;
    public Color outlineColor = Color.black;
    /// <summary>Outline thickness as a fraction of the font size.</summary>
    public float outline = 0.08f;
    public TextAlign alignment = TextAlign.Center;
}
