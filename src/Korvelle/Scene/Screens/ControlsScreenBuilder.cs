/*
 * Builds the controls page once, hidden, and wires its widgets to a ControlsPage behaviour.
 * Buttons call the page's methods, while the texts and the slider are stored in its fields so that
 * it can fill and read them later. The layout runs down the card from a running offset, so the
 * number of input actions decides where everything below the rows lands.
 */
using System.Numerics;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The controls page over the settings: a row per action (press it, then the new key), the note under them, reset to
/// defaults, the steering sensitivity slider and the reduced-motion switch, whose state its text says; and the
/// CONTROLS button on the settings card that opens it.
/// </summary>
public static class ControlsScreenBuilder
{
    const float RowStep = 116f;

    public static void Build(SceneObject canvas, SceneObject settingsCard)
    {
        // The behaviour sits on the canvas rather than on the panel, so hiding the panel does not
        // deactivate it.
        var page = canvas.AddComponent(new ControlsPage());
        page.panel = Hidden(Backdrop(canvas, "ControlsPanel"));
        var card = Card(page.panel, "Card", Vector2.Zero, new Vector2(960f, 1640f), Palette.shopTop);
        Label(At(card, "Title", TopCentre, new Vector2(0f, 100f), new Vector2(880f, 120f)), "CONTROLS", 96f);

        // Rows are stored by the action's numeric value, so those values must be distinct and run
        // from 0 to Length - 1; a gap would index past the array.
        page.rows = new Text[InputBindings.actions.Length];
        foreach (var action in InputBindings.actions)
        {
            // The same value sets the position: action 2 lands at 230 + 2 × 116 = 462.
            float y = 230f + (int)action * RowStep;
            var row = Bind(PillButton(card, "Bind" + action, TopCentre, new Vector2(0f, y), new Vector2(860f, 96f), Palette.blue, "", 40f),
                () => page.Rebind(action));
            // The panel is already hidden here, so the search has to include inactive objects to
            // find the button's text.
            page.rows[(int)action] = row.GetComponentInChildren<Text>(includeInactive: true)!;
        }
        // The first offset after the last row; with five actions it is 810, which puts DONE at
        // 1340. Each added action pushes the rest down by 116 while the card stays 1640 high.
        float below = 230f + InputBindings.actions.Length * RowStep;
        page.note = Label(At(card, "Note", TopCentre, new Vector2(0f, below), new Vector2(880f, 70f)), "", 44f);
        page.note.color = Palette.titleGold;
        Bind(PillButton(card, "ResetControls", TopCentre, new Vector2(0f, below + 110f), new Vector2(620f, 100f), Palette.purple, "RESET TO DEFAULTS", 48f),
            page.ResetToDefaults);

        page.sensitivityLabel = Label(At(card, "SensitivityLabel", TopCentre, new Vector2(0f, below + 220f), new Vector2(720f, 70f)), "", 52f);
        page.sensitivity = At(card, "SensitivitySlider", TopCentre, new Vector2(0f, below + 290f), new Vector2(660f, 64f)).AddComponent(new Slider
        {
            minValue = TouchInput.MinSensitivity, maxValue = TouchInput.MaxSensitivity, draggable = true, trackColor = Palette.outline, fillColor = Palette.gold,
        });
        var motion = Bind(PillButton(card, "ReducedMotionSwitch", TopCentre, new Vector2(0f, below + 400f), new Vector2(720f, 100f), Palette.purple, "", 48f),
            page.ToggleReducedMotion);
        page.motionLabel = motion.GetComponentInChildren<Text>(includeInactive: true)!;

        Bind(PillButton(card, "ControlsDone", TopCentre, new Vector2(0f, below + 530f), new Vector2(420f, 120f), Palette.green, "DONE", 80f),
            page.Close, main: true, cancel: true);

        Bind(PillButton(settingsCard, "ControlsButton", TopCentre, new Vector2(0f, 1000f), new Vector2(520f, 120f), Palette.blue, "CONTROLS", 70f), page.Open);
    }
}
