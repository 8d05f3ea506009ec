using Korvelle.Scene.Content;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene;

/// <summary>The floating praise word shown over the tower.</summary>
public static class FloatingText
{
    public static readonly ObjectTemplate template = new("FloatingText", () =>
    {
        var o = new SceneObject("FloatingText");
        o.AddComponent(new Text { fontSize = 0.6f, outlineColor = Palette.outline });
        return o;
    });
}
