using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>The controls of each scheme, as the pause screen lists them, with the keys as bound.</summary>
public static class ControlKeys
{
    public const string Touch =
        "Drag on the left half  walk (joystick)\n"
        + "Drag on the right  look\n"
        + "Lower right corner  jump\n"
        + "Tap  place stone\n"
        + "Hold still a second  destroy\n"
        + "Esc  play or pause\n"
        + "F3  diagnostics\n"
        + "F11  full screen\n"
        + "F12  screenshot";

    private static readonly PlayerAction[] Walk = [PlayerAction.WalkForward, PlayerAction.WalkLeft, PlayerAction.WalkBack, PlayerAction.WalkRight];

    // The panel's lines of bound keys; an action no line names gets a line of its own after them.
    private static readonly (string Format, PlayerAction[] Actions)[] Lines =
    [
        ("{0} {1} {2} {3}  walk", Walk),
        ("{0}  sprint", [PlayerAction.Sprint]),
        ("{0}  jump, swim up; twice to fly or land", [PlayerAction.Jump]),
        ("{0} / {1}  climb / descend in flight", [PlayerAction.Jump, PlayerAction.Descend]),
        ("{0}  destroy", [PlayerAction.Destroy]),
        ("{0}  place the chosen block", [PlayerAction.Place]),
        ("{0}  pick the targeted block", [PlayerAction.Pick]),
    ];

    private static readonly (Key Left, Key Right, string Both)[] Pairs =
    [
        (Key.LeftShift, Key.RightShift, "Shift"),
        (Key.LeftControl, Key.RightControl, "Ctrl"),
        (Key.LeftAlt, Key.RightAlt, "Alt"),
    ];

    public static string For(bool touchScheme, Preferences prefs) => touchScheme ? Touch : Desktop(prefs);

    /// <summary>The desktop scheme's lines with the keys the preferences bind.</summary>
    public static string Desktop(Preferences prefs)
    {
        var lines = new List<string> { "Mouse  look" };
        foreach (var (format, actions) in Lines)
        {
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, [.. actions.Select(a => Label(prefs.Bindings(a)))]));
        }

        lines.Add(Slots(prefs) + ", wheel  choose a hotbar slot");
        foreach (var row in ActionKeys.All)
        {
            if (!Named(row.Action))
            {
                lines.Add(Label(prefs.Bindings(row.Action)) + "  " + char.ToLowerInvariant(row.Caption[0]) + row.Caption[1..]);
            }
        }

        lines.AddRange(ActionKeys.Fixed.Select(f => KeyNames.Label(f.Key) + "  " + f.Job));
        return string.Join("\n", lines);
    }

    /// <summary>A player's name for the keys of one action: "W", "Shift" for both shift keys, "Left Ctrl or C".</summary>
    public static string Label(IReadOnlyList<InputTrigger> triggers)
    {
        var names = new List<string>();
        var paired = new HashSet<InputTrigger>();
        foreach (var trigger in triggers)
        {
            if (paired.Contains(trigger))
            {
                continue;
            }

            var pair = Pairs.FirstOrDefault(p => trigger.AsKey == p.Left || trigger.AsKey == p.Right);
            var other = InputTrigger.Of(trigger.AsKey == pair.Left ? pair.Right : pair.Left);
            if (pair.Both is not null && triggers.Contains(other))
            {
                paired.Add(other);
                names.Add(pair.Both);
            }
            else
            {
                names.Add(trigger.Label);
            }
        }

        return string.Join(" or ", names);
    }

    // "1 to 9" while the slots keep the digits in order; else each slot's keys.
    private static string Slots(Preferences prefs)
    {
        var slots = Enumerable.Range(0, SettingLimits.HOTBAR_SLOTS).Select(i => prefs.Bindings(PlayerAction.Slot1 + i)).ToList();
        var digits = slots.Select((s, i) => s.Count == 1 && s[0] == InputTrigger.Of(Key.Digit1 + i)).All(d => d);
        return digits ? "1 to 9" : string.Join(" ", slots.Select(Label));
    }

    private static bool Named(PlayerAction action) =>
        action is >= PlayerAction.Slot1 and <= PlayerAction.Slot9 || Lines.Any(l => l.Actions.Contains(action));
}
