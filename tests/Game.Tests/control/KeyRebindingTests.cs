/*
 * The tests bind keys through KeyRebinding on a Preferences object and read the outcome back in
 * two ways: as triggers from prefs.Bindings and as text from ControlKeys.Desktop. ActionKeys.All
 * supplies the rows to compare, so an action added there is checked for unwanted changes without a
 * new test. Each check covers the other actions as well as the one bound, because a bind can move
 * a key between two of them.
 */
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Control;

/// <summary>Binding a key on the Controls page: a key in use is swapped, a fixed one refused, and the panel's lines follow.</summary>
public sealed class KeyRebindingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one starts from empty
    /// settings, which read as the default keys.
    /// </summary>
    private readonly Preferences prefs = new(new Settings());

    /// <summary>
    /// W is the sole key of WalkForward, so when Jump takes it WalkForward receives Jump's old
    /// Space. Descend has two keys, so losing C leaves it LeftControl and Space goes to nobody.
    /// Sprint is given the key it already has, which counts as taking nothing.
    /// </summary>
    public static TheoryData<PlayerAction, string, string, string> Binds => new()
    {
        // action, the trigger's name, then the action that gave it up (or none) with its keys after
        { PlayerAction.Jump, "G", "", "" },
        { PlayerAction.Jump, "W", "WalkForward", "Space" },
        { PlayerAction.WalkForward, "S", "WalkBack", "W" },
        { PlayerAction.Jump, "C", "Descend", "LeftControl" },
        { PlayerAction.Destroy, "MouseRight", "Place", "MouseLeft" },
        { PlayerAction.Slot1, "Digit2", "Slot2", "Digit1" },
        { PlayerAction.Sprint, "LeftShift", "", "" },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void A_key_in_use_is_taken_from_its_action_which_keeps_the_rest_or_takes_the_old_keys(PlayerAction action, string name, string from, string fromAfter)
    {
        Assert.True(InputTrigger.TryParse(name, out var trigger));
        // The snapshot must come before Bind, since it is what the untouched actions are compared
        // with.
        var before = ActionKeys.All.ToDictionary(r => r.Action, r => prefs.Bindings(r.Action));

        var message = KeyRebinding.Bind(prefs, action, trigger);

        Assert.Equal([trigger], prefs.Bindings(action));
        foreach (var row in ActionKeys.All.Where(r => r.Action != action))
        {
            // An empty "from" matches no action name, so in those rows every other action must
            // equal its snapshot.
            var expected = row.Action.ToString() == from ? BindingEntry.Parse(fromAfter) : before[row.Action];
            Assert.Equal(expected, prefs.Bindings(row.Action));
        }

        // No key does two jobs afterwards.
        var all = ActionKeys.All.SelectMany(r => prefs.Bindings(r.Action)).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.StartsWith(ActionKeys.Row(action).Caption + ": " + trigger.Label, message);
        // The message has to mention a taken key exactly when the row names a loser, and stay
        // silent about it otherwise.
        Assert.Equal(from.Length > 0, message.Contains("taken from", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Key.Escape, "Esc stays play or pause: Jump, climb in flight keeps Space")]
    [InlineData(Key.F11, "F11 stays full screen: Jump, climb in flight keeps Space")]
    public void A_fixed_key_is_refused_and_nothing_changes(Key key, string message)
    {
        Assert.Equal(message, KeyRebinding.Bind(prefs, PlayerAction.Jump, InputTrigger.Of(key)));
        // Nothing was bound earlier in this case, so "unchanged" can be checked against the
        // defaults.
        Assert.All(ActionKeys.All, r => Assert.Equal(r.Defaults, prefs.Bindings(r.Action)));
    }

    [Fact]
    public void Reset_puts_every_action_back_on_its_defaults()
    {
        // This moves two actions off their defaults, Jump to W and WalkForward to Space, so Reset
        // has to restore more than the actions named here.
        KeyRebinding.Bind(prefs, PlayerAction.Jump, InputTrigger.Of(Key.W));
        KeyRebinding.Bind(prefs, PlayerAction.Sprint, InputTrigger.Of(MouseButton.Middle));

        KeyRebinding.Reset(prefs);

        Assert.All(ActionKeys.All, r => Assert.Equal(r.Defaults, prefs.Bindings(r.Action)));
    }

    [Fact]
    public void The_panel_lists_the_default_keys_and_then_the_keys_as_bound()
    {
        const string Defaults =
            "Mouse  look\n"
            + "W A S D  walk\n"
            + "Shift  sprint\n"
            + "Space  jump, swim up; twice to fly or land\n"
            + "Space / Left Ctrl or C  climb / descend in flight\n"
            + "Left button  destroy\n"
            + "Right button  place the chosen block\n"
            + "Middle button  pick the targeted block\n"
            + "1 to 9, wheel  choose a hotbar slot\n"
            + "E  open the block box\n"
            + "Esc  play or pause\n"
            + "F3  diagnostics\n"
            + "F11  full screen\n"
            + "F12  screenshot";
        Assert.Equal(Defaults, ControlKeys.Desktop(prefs));

        KeyRebinding.Bind(prefs, PlayerAction.WalkForward, InputTrigger.Of(Key.Up));
        // Right button was the only key of Place, so Place gets Space in exchange. Jump's key also
        // appears in the climb line, so both lines change.
        KeyRebinding.Bind(prefs, PlayerAction.Jump, InputTrigger.Of(MouseButton.Right));
        // With Q on the ninth slot the keys are no longer a plain run, so the panel lists them
        // singly instead of "1 to 9".
        KeyRebinding.Bind(prefs, PlayerAction.Slot9, InputTrigger.Of(Key.Q));
        KeyRebinding.Bind(prefs, PlayerAction.Sprint, InputTrigger.Of(Key.RightShift));
        // Splitting makes each Contains below match a whole line, not a piece of a longer one.
        var lines = ControlKeys.Desktop(prefs).Split('\n');

        Assert.Contains("Up arrow A S D  walk", lines);
        Assert.Contains("Right Shift  sprint", lines);
        Assert.Contains("Right button  jump, swim up; twice to fly or land", lines);
        Assert.Contains("Right button / Left Ctrl or C  climb / descend in flight", lines);
        Assert.Contains("Space  place the chosen block", lines);
        Assert.Contains("1 2 3 4 5 6 7 8 Q, wheel  choose a hotbar slot", lines);
    }
}
