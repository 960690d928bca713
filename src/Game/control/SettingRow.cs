using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>
/// One option of the settings: the entry it changes, the caption its control shows, how it takes
/// effect on what the scene holds, and the values a click steps through. A row with a slider step
/// is shown as a slider over its entry's range (or its steps) instead.
/// </summary>
public sealed class SettingRow(PreferenceEntry entry, Func<Preferences, string> caption, Action<SettingsMenu, Preferences> apply)
{
    public PreferenceEntry Entry { get; } = entry;

    public Func<Preferences, string> Caption { get; } = caption;

    public Action<SettingsMenu, Preferences> Apply { get; } = apply;

    /// <summary>The texts a click steps through, in order, wrapping at the end.</summary>
    public IReadOnlyList<string> Steps { get; init; } = entry.Values;

    /// <summary>How far a slider moves at a time; 0 for a button.</summary>
    public float SliderStep { get; init; }

    /// <summary>The ends a slider spans: a range's, or a few steps' first and last; null for an entry without them.</summary>
    public (float Min, float Max)? SliderRange => Entry switch
    {
        RangeEntry range => (range.Min, range.Max),
        StepsEntry steps => (steps.Steps[0], steps.Steps[^1]),
        _ => null,
    };

    /// <summary>The step after the current text; one that is not a step goes to the first.</summary>
    public string Next(string current)
    {
        var index = -1;
        for (var i = 0; i < Steps.Count; i++)
        {
            if (Steps[i] == current)
            {
                index = i;
            }
        }

        return Steps[(index + 1) % Steps.Count];
    }
}
