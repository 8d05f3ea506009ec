using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The game-over screen; its restart control (the screen's main control) appears a while after the panel.</summary>
public static class GameOverScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui, GameManager game)
    {
        ui.gameOverPanel = Hidden(ScreenPanel.Create(canvas, "GameOverPanel", "GAME OVER"));
        ui.restartButton = Hidden(WideButton(ui.gameOverPanel, "RestartButton", BottomCentre, new Vector2(0f, -420f),
            new Vector2(620f, 170f), Palette.green, "RESTART", game.ResetGame));
        ui.restartButton.GetComponent<Button>()!.isMainControl = true;
    }
}
