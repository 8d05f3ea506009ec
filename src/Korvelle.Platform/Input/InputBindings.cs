using System.Numerics;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Input;

/// <summary>What the player can bind keys and gamepad buttons to.</summary>
public enum InputAction { SteerLeft, SteerRight, Press, Back, Help, Fullscreen }

/// <summary>
/// Which keys and gamepad buttons do each <see cref="InputAction"/>: the defaults, or what the player chose, kept in
/// the preferences as names ("Left,A,PadLeft"). A key does one action only: binding one that another action has is
/// refused. Stored names that are no key, or a key stored for two actions, leave that action on its defaults, logged.
/// The arrows, Tab and the d-pad move the focus on every screen whatever is bound (see the focus navigator).
/// </summary>
public sealed class InputBindings
{
    public const string PrefPrefix = "Binding.";

    static readonly InputKeys[] Defaults =
    [
        InputKeys.Left | InputKeys.A | InputKeys.PadLeft,
        InputKeys.Right | InputKeys.D | InputKeys.PadRight,
        InputKeys.Space | InputKeys.Enter | InputKeys.PadA,
        InputKeys.Escape | InputKeys.PadB | InputKeys.PadBack,
        InputKeys.F1,
        InputKeys.F11,
    ];

    public static readonly InputAction[] actions = Enum.GetValues<InputAction>();

    readonly InputKeys[] _keys = (InputKeys[])Defaults.Clone();

    /// <summary>Set while a control waits for the next key to bind; the host hands it that key instead of the game.</summary>
    public Action<InputKeys>? capture;

    public InputKeys this[InputAction action] => _keys[(int)action];

    public bool IsDown(in InputFrame frame, InputAction action) => (frame.keysDown & this[action]) != 0;
    public bool WasPressed(in InputFrame frame, InputAction action) => (frame.keysPressed & this[action]) != 0;
    public bool WasPressed(InputKeys pressed, InputAction action) => (pressed & this[action]) != 0;

    /// <summary>The action <paramref name="key"/> is bound to, if any.</summary>
    public InputAction? ActionOf(InputKeys key)
    {
        foreach (var action in actions)
            if ((this[action] & key) != 0) return action;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the action's keyboard key (or, for a gamepad button, its button) in place of the
    /// ones it had; refused, with the action that has it, when another action has the key.
    /// </summary>
    public bool TryBind(InputAction action, InputKeys key, out InputAction? boundTo)
    {
        boundTo = ActionOf(key);
        if (boundTo is { } other && other != action) return false;
        boundTo = null;
        var kind = (key & InputKeys.PadButtons) != 0 ? InputKeys.PadButtons : ~InputKeys.PadButtons;
        _keys[(int)action] = (_keys[(int)action] & ~kind) | key;
        return true;
    }

    public void ResetToDefaults() => Defaults.CopyTo(_keys, 0);

    public void Save(PreferenceStore prefs)
    {
        foreach (var action in actions) prefs.SetString(PrefPrefix + action, Names(this[action]));
    }

    /// <summary>Reads what is stored; each action whose entry does not read (or takes a key of another) keeps its defaults.</summary>
    public void Load(PreferenceStore prefs, Log log)
    {
        ResetToDefaults();
        var taken = InputKeys.None;
        var read = new InputKeys[actions.Length];
        foreach (var action in actions)
        {
            var text = prefs.GetString(PrefPrefix + action, "");
            if (text.Length == 0) read[(int)action] = Defaults[(int)action];
            else if (Parse(text) is { } keys) read[(int)action] = keys;
            else
            {
                log.Warn($"bindings: '{text}' for {action} names no key; {action} keeps its defaults");
                read[(int)action] = Defaults[(int)action];
            }
        }
        foreach (var action in actions)
        {
            var keys = read[(int)action];
            if ((keys & taken) != 0)
            {
                log.Warn($"bindings: {action} takes a key another action has; {action} keeps its defaults");
                keys = Defaults[(int)action] & ~taken;
            }
            _keys[(int)action] = keys;
            taken |= keys;
        }
    }

    /// <summary>One key or button per name, each name one of <see cref="InputKeys"/>' single keys; null if any is not.</summary>
    static InputKeys? Parse(string text)
    {
        var keys = InputKeys.None;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Enum.TryParse<InputKeys>(part, ignoreCase: false, out var key) || !Enum.IsDefined(key)
                || BitOperations.PopCount((ulong)key) != 1) return null;
            keys |= key;
        }
        return keys == InputKeys.None ? null : keys;
    }

    static string Names(InputKeys keys) => string.Join(",", Singles(keys));

    /// <summary>The single keys in a set, keyboard first, in the enumeration's order.</summary>
    public static IEnumerable<InputKeys> Singles(InputKeys keys)
    {
        for (int bit = 0; bit < 64; bit++)
        {
            var key = (InputKeys)(1L << bit);
            if ((keys & key) != 0 && (key & InputKeys.PadButtons) == 0) yield return key;
        }
        for (int bit = 0; bit < 64; bit++)
        {
            var key = (InputKeys)(1L << bit);
            if ((keys & key) != 0 && (key & InputKeys.PadButtons) != 0) yield return key;
        }
    }
}
