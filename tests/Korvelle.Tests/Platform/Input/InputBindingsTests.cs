/*
 * Checks the table from actions to key flags: binding, refusal, reset, and the round trip through
 * preferences. An action may hold several keys at once, and keyboard keys and pad buttons are
 * replaced separately. TryBind refuses a key that belongs to another action, while Load has to
 * settle the same conflict in stored text. The loading tests borrow a headless host only for its
 * preferences and log.
 */
using Korvelle.Platform.Input;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Input;

/// <summary>Bound keys: rebinding with refusals, what is stored, and how a stored entry that does not read is mended.</summary>
public class InputBindingsTests
{
    [Fact]
    public void A_key_replaces_the_actions_keys_of_its_kind_and_one_another_action_has_is_refused()
    {
        var b = new InputBindings();
        Assert.True(b.TryBind(InputAction.SteerLeft, InputKeys.J, out _));
        // J takes the place of both keyboard keys, Left and A, while the pad button stays. Binding
        // PadX below does the reverse.
        Assert.Equal(InputKeys.J | InputKeys.PadLeft, b[InputAction.SteerLeft]);
        Assert.True(b.TryBind(InputAction.SteerLeft, InputKeys.PadX, out _));
        Assert.Equal(InputKeys.J | InputKeys.PadX, b[InputAction.SteerLeft]);

        Assert.False(b.TryBind(InputAction.SteerLeft, InputKeys.Space, out var holder));
        // A refusal names the action that holds the key and leaves the binding as it was.
        Assert.Equal(InputAction.Press, holder);
        Assert.Equal(InputKeys.J | InputKeys.PadX, b[InputAction.SteerLeft]);
        // Its own key again is no conflict.
        Assert.True(b.TryBind(InputAction.SteerLeft, InputKeys.J, out _));

        b.ResetToDefaults();
        Assert.Equal(InputKeys.Left | InputKeys.A | InputKeys.PadLeft, b[InputAction.SteerLeft]);
    }

    /// <summary>
    /// One unreadable name spoils the whole entry: "Left,Bogus" does not keep Left alone but falls
    /// back to all the defaults. A bare number is refused too, although enum parsing in .NET would
    /// accept it, and so is a list with no names in it.
    /// </summary>
    [Theory]
    [InlineData("J,PadX", "J,PadX", false)]
    [InlineData("Nope", "Left,A,PadLeft", true)]
    [InlineData("Left,Bogus", "Left,A,PadLeft", true)]
    // A name that stands for several keys is no key.
    [InlineData("PauseShortcuts", "Left,A,PadLeft", true)]
    [InlineData("7", "Left,A,PadLeft", true)]
    [InlineData(",,", "Left,A,PadLeft", true)]
    public void A_stored_steer_left_entry_that_names_no_key_leaves_the_defaults_and_is_logged(string stored, string expected, bool logged)
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        t.host.prefs.SetString(InputBindings.PrefPrefix + nameof(InputAction.SteerLeft), stored);
        var b = new InputBindings();
        b.Load(t.host.prefs, t.host.log);
        Assert.Equal(expected, Names(b[InputAction.SteerLeft]));
        // The log is searched for the prefix, so a clean entry must produce no such line.
        Assert.Equal(logged, t.host.log.lines.Any(l => l.Contains("bindings:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_key_stored_for_two_actions_stays_with_the_first_and_the_second_keeps_its_other_defaults()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        // Enter is also one of the default keys of Press, for which nothing is stored. SteerLeft
        // gets it, and Press is left with Space and PadA.
        t.host.prefs.SetString(InputBindings.PrefPrefix + nameof(InputAction.SteerLeft), "Enter");
        var b = new InputBindings();
        b.Load(t.host.prefs, t.host.log);
        Assert.Equal(InputKeys.Enter, b[InputAction.SteerLeft]);
        Assert.Equal(InputKeys.Space | InputKeys.PadA, b[InputAction.Press]);
        Assert.Contains(t.host.log.lines, l => l.Contains("Press takes a key another action has", StringComparison.Ordinal));
    }

    [Fact]
    public void What_is_saved_loads_back_the_same()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        var b = new InputBindings();
        b.TryBind(InputAction.Help, InputKeys.H, out _);
        b.TryBind(InputAction.Back, InputKeys.PadY, out _);
        b.Save(t.host.prefs);
        var again = new InputBindings();
        again.Load(t.host.prefs, t.host.log);
        // Goes over every listed action, so those left at their defaults must survive the round
        // trip as well.
        foreach (var action in InputBindings.actions) Assert.Equal(b[action], again[action]);
        // Only the pad half of Back was rebound, so Escape is still there after loading.
        Assert.Equal(InputKeys.Escape | InputKeys.PadY, again[InputAction.Back]);
    }

    /// <summary>
    /// Splits the flags into single keys, so a failed comparison shows readable names in the order
    /// Singles gives them.
    /// </summary>
    static string Names(InputKeys keys) => string.Join(",", InputBindings.Singles(keys));
}
