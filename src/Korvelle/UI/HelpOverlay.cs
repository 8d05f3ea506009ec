using Korvelle.Platform.Input;
using Korvelle.Platform.Scene;

namespace Korvelle.UI;

/// <summary>
/// The keys and gamepad buttons, listed on a small panel that F1 opens and closes (its close control, Escape, Space or
/// Enter close it too). Opened during a run, it pauses the run first, so nothing goes on unseen behind it.
/// </summary>
public class HelpOverlay : Behaviour
{
    public SceneObject helpPanel = null!;

    /// <summary>What the panel lists: the key, then what it does.</summary>
    public static readonly (string keys, string action)[] Lines =
    [
        ("DRAG, LEFT/RIGHT, A/D", "STEER"),
        ("PAD: STICK, D-PAD", "STEER"),
        ("SPACE, ENTER, PAD A", "MAIN BUTTON"),
        ("ESC, PAD B, BACK", "CLOSE"),
        ("ESC, P, PAD START", "PAUSE"),
        ("R, SHIFT+R", "WATCH THE RUN AGAIN"),
        ("F11", "FULLSCREEN"),
        ("F1", "THIS HELP"),
    ];

    public override void Update()
    {
        if ((host.keysPressed & InputKeys.F1) == 0) return;
        if (helpPanel.activeSelf) Close();
        else Open();
    }

    public void Open()
    {
        PauseController.instance.PauseIfInPlay();
        helpPanel.SetActive(true);
    }

    public void Close() => helpPanel.SetActive(false);
}
