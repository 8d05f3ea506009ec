using System.Numerics;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The game-over screen: its title, a tumbled cube, and the restart control the game reveals after a while, with the
/// way home by Escape that comes with it.
/// </summary>
public static class GameOverScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui, GameManager game, MenuPictures icons)
    {
        ui.gameOverPanel = Hidden(Backdrop(canvas, "GameOverPanel"));
        Label(At(ui.gameOverPanel, "Title", TopCentre, new Vector2(0f, 520f), new Vector2(1060f, 180f)), "GAME OVER", 150f).color = Palette.close;
        Label(At(ui.gameOverPanel, "Subtitle", TopCentre, new Vector2(0f, 680f), new Vector2(1000f, 90f)), "OUT OF CUBES!", 64f);
        var cube = Picture(ui.gameOverPanel, "Cube", TopCentre, new Vector2(0f, 1010f), new Vector2(380f, 380f), icons.At(ResourcePaths.CubeIcons + "cube1_icon"));
        cube.GetComponent<RectLayout>()!.rotation = -18f;
        ui.restartButton = Hidden(Bind(PillButton(ui.gameOverPanel, "RestartButton", TopCentre, new Vector2(0f, 1420f), new Vector2(640f, 180f), Palette.green, "RESTART", 104f),
            game.ResetGame, main: true));
        // Escape (the gamepad's B) goes home once the restart control shows: an undrawn control that shows with it.
        var leave = At(ui.restartButton, "HomeShortcut", Centre, Vector2.Zero, Vector2.Zero);
        leave.AddComponent(new Button { focusable = false });
        Bind(leave, game.BackToHome, cancel: true);
        WatchControls.Build(ui.gameOverPanel, 1420f);
    }
}
