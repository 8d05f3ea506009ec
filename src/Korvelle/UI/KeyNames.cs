using Korvelle.Platform.Input;

namespace Korvelle.UI;

/// <summary>How the screens write keys and gamepad buttons: "LEFT", "ESC", "PAD A", "PAD LB".</summary>
public static class KeyNames
{
    public static string Of(InputKeys keys) => string.Join(", ", InputBindings.Singles(keys).Select(One));

    static string One(InputKeys key) => key switch
    {
        InputKeys.Escape => "ESC",
        InputKeys.PadLeftShoulder => "PAD LB",
        InputKeys.PadRightShoulder => "PAD RB",
        _ when key.ToString() is var name && name.StartsWith("Pad", StringComparison.Ordinal) => "PAD " + name[3..].ToUpperInvariant(),
        _ => key.ToString().ToUpperInvariant(),
    };
}
