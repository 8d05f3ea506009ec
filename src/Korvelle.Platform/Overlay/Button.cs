using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>A click control: its handlers run in order when it is clicked while active and interactable.</summary>
public sealed class Button : Component
{
    readonly List<Action> _handlers = new();

    public bool interactable = true;
    /// <summary>The visible screen's main control, pressed by Space or Enter.</summary>
    public bool isMainControl;
    /// <summary>Closes the open panel; pressed by Escape.</summary>
    public bool isCancelControl;
    /// <summary>Pauses what is going on; pressed by P or the gamepad's Start.</summary>
    public bool isPauseControl;
    /// <summary>Keys and the gamepad can move to it; off for controls that have a key of their own and no place to aim at.</summary>
    public bool focusable = true;
    /// <summary>What the focus ring goes around when not the control itself (an invisible control over the whole screen rings its label).</summary>
    public SceneObject? ringAround;

    /// <summary>Held down by a pointer that is still over it (drawing feedback).</summary>
    public bool isPressed { get; internal set; }
    /// <summary>The mouse is over it (drawing feedback).</summary>
    public bool isHovered { get; internal set; }

    public void AddListener(Action handler) => _handlers.Add(handler);

    /// <summary>Runs the handlers if the control can be clicked now (its screen is not leaving); true if it was.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled || !ControlGroup.Answers(gameObject)) return false;
        foreach (var h in _handlers.ToArray()) h();
        return true;
    }
}
