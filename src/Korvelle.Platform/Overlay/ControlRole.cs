namespace Korvelle.Platform.Overlay;

/// <summary>The roles a control can have for the keys and gamepad buttons that press it without aiming.</summary>
public enum ControlRole
{
    Main,
    Cancel,
    Pause,
}
