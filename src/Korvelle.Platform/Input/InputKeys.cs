namespace Korvelle.Platform.Input;

/// <summary>The keys and gamepad buttons the game listens to; each is one bit, so a set of them is one value.</summary>
[Flags]
public enum InputKeys : long
{
    None = 0,
    Left = 1L << 0,
    Right = 1L << 1,
    A = 1L << 2,
    D = 1L << 3,
    Space = 1L << 4,
    Enter = 1L << 5,
    Escape = 1L << 6,
    P = 1L << 7,
    /// <summary>The gamepad's bottom face button.</summary>
    PadA = 1L << 8,
    /// <summary>The gamepad's right face button.</summary>
    PadB = 1L << 9,
    PadStart = 1L << 10,
    PadBack = 1L << 11,
    PadLeft = 1L << 12,
    PadRight = 1L << 13,
    F1 = 1L << 14,
    Up = 1L << 15,
    Down = 1L << 16,
    Tab = 1L << 17,
    /// <summary>Either shift key, held (Shift+Tab moves the focus back).</summary>
    Shift = 1L << 18,
    PadUp = 1L << 19,
    PadDown = 1L << 20,
    B = 1L << 21,
    C = 1L << 22,
    E = 1L << 23,
    F = 1L << 24,
    G = 1L << 25,
    H = 1L << 26,
    I = 1L << 27,
    J = 1L << 28,
    K = 1L << 29,
    L = 1L << 30,
    M = 1L << 31,
    N = 1L << 32,
    O = 1L << 33,
    Q = 1L << 34,
    R = 1L << 35,
    S = 1L << 36,
    T = 1L << 37,
    U = 1L << 38,
    V = 1L << 39,
    W = 1L << 40,
    X = 1L << 41,
    Y = 1L << 42,
    Z = 1L << 43,
    F11 = 1L << 44,
    Backspace = 1L << 45,
    /// <summary>The gamepad's left face button.</summary>
    PadX = 1L << 46,
    /// <summary>The gamepad's top face button.</summary>
    PadY = 1L << 47,
    PadLeftShoulder = 1L << 48,
    PadRightShoulder = 1L << 49,
    /// <summary>Press the pause control of a run in play, beside the bound back keys.</summary>
    PauseShortcuts = P | PadStart,
    /// <summary>Every gamepad button.</summary>
    PadButtons = PadA | PadB | PadStart | PadBack | PadLeft | PadRight | PadUp | PadDown | PadX | PadY | PadLeftShoulder | PadRightShoulder,
}
