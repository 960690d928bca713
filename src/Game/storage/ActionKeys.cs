using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>One bindable action: its caption on the Controls page, its default keys, and its member of settings.json.</summary>
public sealed record ActionRow(PlayerAction Action, string Caption, params InputTrigger[] Defaults)
{
    public BindingEntry Entry { get; } = new("key" + Action, "Key" + Action, Defaults);
}

/// <summary>The keys a player may rebind, one row an action, in the order the Controls page lists them.</summary>
public static class ActionKeys
{
    /// <summary>Keys that keep their job, each with what it does: Escape must always leave a page.</summary>
    public static readonly IReadOnlyList<(Key Key, string Job)> Fixed =
    [
        (Key.Escape, "play or pause"),
        (Key.F3, "diagnostics"),
        (Key.F11, "full screen"),
        (Key.F12, "screenshot"),
    ];

    public static readonly IReadOnlyList<ActionRow> All =
    [
        new(PlayerAction.WalkForward, "Walk forward", Of(Key.W)),
        new(PlayerAction.WalkBack, "Walk back", Of(Key.S)),
        new(PlayerAction.WalkLeft, "Walk left", Of(Key.A)),
        new(PlayerAction.WalkRight, "Walk right", Of(Key.D)),
        new(PlayerAction.Sprint, "Sprint", Of(Key.LeftShift), Of(Key.RightShift)),
        new(PlayerAction.Jump, "Jump, climb in flight", Of(Key.Space)),
        new(PlayerAction.Descend, "Descend in flight", Of(Key.LeftControl), Of(Key.C)),
        new(PlayerAction.Destroy, "Destroy", InputTrigger.Of(MouseButton.Left)),
        new(PlayerAction.Place, "Place the chosen block", InputTrigger.Of(MouseButton.Right)),
        new(PlayerAction.Pick, "Pick the targeted block", InputTrigger.Of(MouseButton.Middle)),
        new(PlayerAction.Slot1, "Hotbar slot 1", Of(Key.Digit1)),
        new(PlayerAction.Slot2, "Hotbar slot 2", Of(Key.Digit2)),
        new(PlayerAction.Slot3, "Hotbar slot 3", Of(Key.Digit3)),
        new(PlayerAction.Slot4, "Hotbar slot 4", Of(Key.Digit4)),
        new(PlayerAction.Slot5, "Hotbar slot 5", Of(Key.Digit5)),
        new(PlayerAction.Slot6, "Hotbar slot 6", Of(Key.Digit6)),
        new(PlayerAction.Slot7, "Hotbar slot 7", Of(Key.Digit7)),
        new(PlayerAction.Slot8, "Hotbar slot 8", Of(Key.Digit8)),
        new(PlayerAction.Slot9, "Hotbar slot 9", Of(Key.Digit9)),
        new(PlayerAction.OpenBox, "Open the block box", Of(Key.E)),
    ];

    public static IEnumerable<PreferenceEntry> Entries => All.Select(r => r.Entry);

    public static ActionRow Row(PlayerAction action) => All.First(r => r.Action == action);

    /// <summary>What a fixed key does; null for a key that can be bound.</summary>
    public static string? FixedJob(InputTrigger trigger)
    {
        foreach (var (key, job) in Fixed)
        {
            if (trigger.AsKey == key)
            {
                return job;
            }
        }

        return null;
    }

    private static InputTrigger Of(Key key) => InputTrigger.Of(key);
}
