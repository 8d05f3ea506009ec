using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The HUD's pause control and the pause panel over the run, with resume and home.</summary>
public static class PauseScreenBuilder
{
    public static void Build(SceneObject canvas, SceneObject hud)
    {
        var pause = canvas.AddComponent(new PauseController());

        // Under the home control, in the same rounded square, with a clear gap so a press a little high on pause
        // cannot land on home and end the run; two bars say what it does.
        pause.pauseButton = Hidden(IconButton(hud, "PauseButton", TopLeft, new Vector2(108f, 320f), 76f, Palette.periwinkle, null));
        pause.pauseButton.GetComponent<Image>()!.cornerRadius = 44f;
        pause.pauseButton.GetComponent<Button>()!.isPauseControl = true;
        pause.pauseButton.GetComponent<Button>()!.focusable = false;
        Bind(pause.pauseButton, pause.Pause, cancel: true);
        foreach (float x in new[] { -18f, 18f })
            Fill(At(pause.pauseButton, "Bar", Centre, new Vector2(x, 0f), new Vector2(22f, 72f)), Color.white, 8f);

        pause.pausePanel = Hidden(Backdrop(canvas, "PausePanel"));
        var card = Card(pause.pausePanel, "Card", new Vector2(0f, -40f), new Vector2(860f, 780f), Palette.shopTop);
        Label(At(card, "Title", TopCentre, new Vector2(0f, 120f), new Vector2(800f, 140f)), "PAUSED", 120f);
        Bind(PillButton(card, "ResumeButton", TopCentre, new Vector2(0f, 380f), new Vector2(560f, 170f), Palette.green, "RESUME", 96f),
            pause.Resume, main: true, cancel: true);
        Bind(PillButton(card, "PauseHomeButton", TopCentre, new Vector2(0f, 600f), new Vector2(460f, 140f), Palette.blue, "HOME", 80f),
            pause.Home);
    }
}
