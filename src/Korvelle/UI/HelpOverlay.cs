using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.UI;

/// <summary>
/// The keys and gamepad buttons as they are bound now, listed on a small panel that the help key (F1) opens and
/// closes (its close control, the back and press keys close it too). Opened during a run, it pauses the run first, so
/// nothing goes on unseen behind it.
/// </summary>
public class HelpOverlay : Behaviour
{
    public SceneObject helpPanel = null!;
    /// <summary>The keys column, one text per row of <see cref="Rows"/>.</summary>
    public Text[] keyTexts = [];

    /// <summary>What the panel lists: the keys (as bound), then what they do.</summary>
    public static readonly (Func<InputBindings, string> keys, string action)[] Rows =
    [
        (b => KeyNames.Of(b[InputAction.SteerLeft]), "STEER LEFT"),
        (b => KeyNames.Of(b[InputAction.SteerRight]), "STEER RIGHT"),
        (_ => "DRAG, PAD STICK", "STEER"),
        (b => KeyNames.Of(b[InputAction.Press]), "MAIN BUTTON"),
        (b => KeyNames.Of(b[InputAction.Back]), "BACK, PAUSE"),
        (_ => KeyNames.Of(InputKeys.PauseShortcuts), "PAUSE"),
        (_ => "ARROWS, TAB, D-PAD", "MOVE"),
        (_ => "R, SHIFT+R", "WATCH THE RUN AGAIN"),
        (b => KeyNames.Of(b[InputAction.Fullscreen]), "FULLSCREEN"),
        (b => KeyNames.Of(b[InputAction.Help]), "THIS HELP"),
    ];

    public override void Update()
    {
        if (!host.bindings.WasPressed(host.keysPressed, InputAction.Help)) return;
        if (helpPanel.activeSelf) Close();
        else Open();
    }

    public void Open()
    {
        PauseController.instance.PauseIfInPlay();
        for (int i = 0; i < keyTexts.Length; i++) keyTexts[i].text = Rows[i].keys(host.bindings);
        helpPanel.SetActive(true);
    }

    public void Close() => helpPanel.SetActive(false);
}
