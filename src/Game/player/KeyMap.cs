using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Players;

/// <summary>
/// The keys and buttons bound to each action for the frame step, read from the preferences when
/// they change, so a frame asks a few sets and parses nothing. The defaults until loaded.
/// </summary>
public sealed class KeyMap
{
    private readonly InputTrigger[][] triggers = new InputTrigger[Enum.GetValues<PlayerAction>().Length][];

    public KeyMap()
    {
        foreach (var row in ActionKeys.All)
        {
            triggers[(int)row.Action] = row.Defaults;
        }
    }

    public IReadOnlyList<InputTrigger> this[PlayerAction action] => triggers[(int)action];

    public void Load(Preferences prefs)
    {
        foreach (var row in ActionKeys.All)
        {
            triggers[(int)row.Action] = [.. prefs.Bindings(row.Action)];
        }
    }

    public bool IsDown(PlayerAction action, InputState input)
    {
        foreach (var trigger in triggers[(int)action])
        {
            if (trigger.IsDown(input))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsPressed(PlayerAction action, InputState input)
    {
        foreach (var trigger in triggers[(int)action])
        {
            if (trigger.IsPressed(input))
            {
                return true;
            }
        }

        return false;
    }
}
