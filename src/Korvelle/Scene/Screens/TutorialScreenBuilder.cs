using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The steering hint shown for the first seconds of a run.</summary>
public static class TutorialScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        ui.tutorialPanel = Hidden(Stretch(canvas, "TutorialPanel"));
        Label(At(ui.tutorialPanel, "Hint", BottomCentre, new Vector2(0f, -560f), new Vector2(900f, 140f)), "DRAG TO STEER", 96f);
    }
}
