using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>
/// Binds a key to an action so that no two actions share one: a key another action holds is taken
/// from it, and an action left with no key takes the keys of the one it gave way to (a swap). A
/// fixed key is refused. Each case says what happened in one line for the page to show.
/// </summary>
public static class KeyRebinding
{
    public static string Bind(Preferences prefs, PlayerAction action, InputTrigger trigger)
    {
        var caption = ActionKeys.Row(action).Caption;
        if (ActionKeys.FixedJob(trigger) is { } job)
        {
            return trigger.Label + " stays " + job + ": " + caption + " keeps " + ControlKeys.Label(prefs.Bindings(action));
        }

        var before = prefs.Bindings(action);
        var message = caption + ": " + trigger.Label;
        foreach (var other in ActionKeys.All)
        {
            var held = prefs.Bindings(other.Action);
            if (other.Action == action || !held.Contains(trigger))
            {
                continue;
            }

            var left = held.Where(t => t != trigger).ToList();
            if (left.Count == 0)
            {
                left = [.. before.Where(t => t != trigger)];
            }

            if (left.Count == 0)
            {
                // Nothing to give back (the file held the key twice): the other keeps it as it was.
                continue;
            }

            prefs.SetBindings(other.Action, left);
            message += " (taken from " + Lower(other.Caption) + ", now " + ControlKeys.Label(left) + ")";
        }

        prefs.SetBindings(action, [trigger]);
        return message;
    }

    /// <summary>Every action back on its default keys.</summary>
    public static string Reset(Preferences prefs)
    {
        foreach (var row in ActionKeys.All)
        {
            prefs.SetBindings(row.Action, row.Defaults);
        }

        return "Every key is back to its default";
    }

    private static string Lower(string caption) => char.ToLowerInvariant(caption[0]) + caption[1..];
}
