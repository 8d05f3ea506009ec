using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The level-complete screen with its two controls, shown a while after the panel: next level (the screen's main
/// control), and the offer to multiply the level's gems by watching a video, which the ad service will answer.
/// </summary>
public static class LevelCompleteScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        ui.levelCompletePanel = Hidden(ScreenPanel.Create(canvas, "LevelCompletePanel", "LEVEL COMPLETE"));
        ui.nextLevel = Hidden(WideButton(ui.levelCompletePanel, "NextLevel", BottomCentre, new Vector2(0f, -420f),
            new Vector2(620f, 170f), Palette.green, "NEXT LEVEL", ui.NextLevel));
        ui.nextLevel.GetComponent<Button>()!.isMainControl = true;
        ui.gemsNextLevel = Hidden(WideButton(ui.levelCompletePanel, "GemsNextLevel", BottomCentre, new Vector2(0f, -660f),
            new Vector2(520f, 150f), Palette.purple, "GEMS X3", null));
    }
}
