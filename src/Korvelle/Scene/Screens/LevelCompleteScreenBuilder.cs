using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The level-complete screen.</summary>
public static class LevelCompleteScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        ui.levelCompletePanel = Hidden(ScreenPanel.Create(canvas, "LevelCompletePanel", "LEVEL COMPLETE"));
    }
}
