using System.Globalization;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.UI;

/// <summary>
/// The controls page of the settings: every action with its keys and gamepad buttons (choose one, then press the new
/// key or button; one that another action has is refused with a note), back to the defaults, the steering
/// sensitivity (50 to 200 %, drags, keys and the stick alike) and the reduced-motion switch. All of it is stored.
/// </summary>
public class ControlsPage : Behaviour
{
    public const int SensitivityStep = 5;

    public SceneObject panel = null!;
    /// <summary>One row label per action, in <see cref="InputBindings.actions"/> order.</summary>
    public Text[] rows = [];
    public Text note = null!;
    public Slider sensitivity = null!;
    public Text sensitivityLabel = null!;
    public Text motionLabel = null!;

    public static string Name(InputAction action) => action switch
    {
        InputAction.SteerLeft => "STEER LEFT",
        InputAction.SteerRight => "STEER RIGHT",
        InputAction.Press => "MAIN BUTTON",
        InputAction.Back => "BACK, PAUSE",
        InputAction.Help => "HELP",
        _ => "FULLSCREEN",
    };

    public override void Start()
    {
        sensitivity.value = host.input.sensitivity * 100f;
        sensitivity.onValueChanged = SetSensitivity;
        Refresh();
    }

    public void Open()
    {
        note.text = "";
        Refresh();
        panel.SetActive(true);
    }

    public void Close()
    {
        host.bindings.capture = null;
        panel.SetActive(false);
    }

    /// <summary>Waits for the next key or button and binds it to <paramref name="action"/>.</summary>
    public void Rebind(InputAction action)
    {
        note.text = "";
        Refresh();
        rows[(int)action].text = Name(action) + ": PRESS A KEY";
        host.bindings.capture = key => Bind(action, key);
    }

    void Bind(InputAction action, InputKeys key)
    {
        if (host.bindings.TryBind(action, key, out var other))
        {
            host.bindings.Save(prefs);
            note.text = KeyNames.Of(key) + " NOW " + Name(action);
        }
        else note.text = KeyNames.Of(key) + " IS ALREADY " + Name(other!.Value);
        Refresh();
    }

    public void ResetToDefaults()
    {
        host.bindings.capture = null;
        host.bindings.ResetToDefaults();
        host.bindings.Save(prefs);
        note.text = "DEFAULT CONTROLS";
        Refresh();
    }

    public void ToggleReducedMotion()
    {
        prefs.SetInt(PrefKeys.ReducedMotion, reducedMotion ? 0 : 1);
        Refresh();
    }

    bool reducedMotion => prefs.GetInt(PrefKeys.ReducedMotion, 0) == 1;

    void SetSensitivity(float value)
    {
        int percent = (int)MathF.Round(value / SensitivityStep) * SensitivityStep;
        percent = Math.Clamp(percent, TouchInput.MinSensitivity, TouchInput.MaxSensitivity);
        prefs.SetInt(TouchInput.SensitivityPref, percent);
        host.input.sensitivity = percent / 100f;
        Refresh();
    }

    void Refresh()
    {
        foreach (var action in InputBindings.actions)
            rows[(int)action].text = Name(action) + ": " + KeyNames.Of(host.bindings[action]);
        sensitivityLabel.text = "STEERING " + ((int)MathF.Round(host.input.sensitivity * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        motionLabel.text = reducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF";
    }
}
