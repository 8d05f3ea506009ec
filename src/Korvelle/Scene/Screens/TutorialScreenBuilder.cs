using System.Numerics;
using Korvelle.Platform.Scene;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The steering hint of a run's first seconds: a hand sliding between two arrows.</summary>
public static class TutorialScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui, MenuPictures icons)
    {
        ui.tutorialPanel = Hidden(Stretch(canvas, "TutorialPanel"));
        // In the open sky above the track: the run's camera puts the character and its stack in the lower half.
        Label(At(ui.tutorialPanel, "Hint", TopCentre, new Vector2(0f, 560f), new Vector2(900f, 130f)), "SWIPE TO STEER", 96f);
        HomeScreenBuilder.SwipeHint(ui.tutorialPanel, icons, 700f);
    }
}
