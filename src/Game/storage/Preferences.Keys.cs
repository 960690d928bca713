/*
 * Keeps an action's triggers as the text of one setting, parsed on read and formatted on write.
 */
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>The keys bound to each action.</summary>
public sealed partial class Preferences
{
    public IReadOnlyList<InputTrigger> Bindings(PlayerAction action) => BindingEntry.Parse(Text(ActionKeys.Row(action).Entry));

    /// <summary>
    /// Once normalized, text equal to the stored value triggers no save.
    /// </summary>
    public void SetBindings(PlayerAction action, IEnumerable<InputTrigger> triggers) => Set(ActionKeys.Row(action).Entry, BindingEntry.Format(triggers));
}
