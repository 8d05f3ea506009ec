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
        Label(At(ui.tutorialPanel, "Hint", TopCentre, new Vector2(0f, 1330f), new Vector2(1000f, 150f)), "SWIPE TO STEER", 110f);
        HomeScreenBuilder.SwipeHint(ui.tutorialPanel, icons, 1490f);
    }
}
