using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>A full-screen panel over a dim backdrop with a title, the shape every flow screen starts from.</summary>
public static class ScreenPanel
{
    public static SceneObject Create(SceneObject canvas, string name, string title)
    {
        var panel = Stretch(canvas, name);
        Fill(panel, Palette.dim);
        Label(At(panel, "Title", TopCentre, new Vector2(0f, 520f), new Vector2(1000f, 160f)), title, 120f);
        return panel;
    }
}
