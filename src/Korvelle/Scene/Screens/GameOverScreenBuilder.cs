using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The game-over screen.</summary>
public static class GameOverScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        ui.gameOverPanel = Hidden(ScreenPanel.Create(canvas, "GameOverPanel", "GAME OVER"));
    }
}
