namespace Korvelle.Platform.Input;

/// <summary>The keys and gamepad buttons the game listens to.</summary>
[Flags]
public enum InputKeys
{
    None = 0,
    Left = 1 << 0,
    Right = 1 << 1,
    A = 1 << 2,
    D = 1 << 3,
    Space = 1 << 4,
    Enter = 1 << 5,
    Escape = 1 << 6,
    P = 1 << 7,
    /// <summary>The gamepad's bottom face button.</summary>
    PadA = 1 << 8,
    /// <summary>The gamepad's right face button.</summary>
    PadB = 1 << 9,
    PadStart = 1 << 10,
    PadBack = 1 << 11,
    PadLeft = 1 << 12,
    PadRight = 1 << 13,
    F1 = 1 << 14,
    Up = 1 << 15,
    Down = 1 << 16,
    Tab = 1 << 17,
    /// <summary>Either shift key, held (Shift+Tab moves the focus back).</summary>
    Shift = 1 << 18,
    PadUp = 1 << 19,
    PadDown = 1 << 20,
    /// <summary>Watch the run just ended again (with Shift, at twice its speed).</summary>
    R = 1 << 21,
    /// <summary>Press the focused control, else the screen's main control.</summary>
    PressShortcuts = Space | Enter | PadA,
    /// <summary>Press the screen's main control.</summary>
    MainShortcuts = PressShortcuts | PadStart,
    /// <summary>Press the open panel's cancel control.</summary>
    CancelShortcuts = Escape | PadB | PadBack,
    /// <summary>Press the pause control of a run in play.</summary>
    PauseShortcuts = P | PadStart,
}
