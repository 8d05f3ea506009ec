namespace Korvelle.Platform.Input;

/// <summary>The keys the game listens to.</summary>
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
}
