using System.Text.Json;
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>
/// The keys or mouse buttons of one action, written as a list of names (["LeftShift", "RightShift"]);
/// one name alone reads too. A list that names something unknown, a fixed key, or nothing, is
/// not used and the default stands.
/// </summary>
public sealed class BindingEntry(string member, string key, IReadOnlyList<InputTrigger> defaults)
    : PreferenceEntry(member, key, Format(defaults))
{
    private const char Separator = ',';

    public static string Format(IEnumerable<InputTrigger> triggers) => string.Join(Separator, triggers.Select(t => t.Name));

    /// <summary>The triggers of a text in normal form.</summary>
    public static IReadOnlyList<InputTrigger> Parse(string text) =>
        [.. text.Split(Separator).Select(name => InputTrigger.TryParse(name, out var trigger) ? trigger : throw new FormatException("not a key name: " + name))];

    public override string? Read(JsonElement value, out string? note)
    {
        var names = value.ValueKind switch
        {
            JsonValueKind.String => [value.GetString()],
            JsonValueKind.Array => value.EnumerateArray().Select(i => i.ValueKind == JsonValueKind.String ? i.GetString() : null).ToList(),
            _ => null,
        };
        note = names is null ? "not a key name or a list of them" : Problem(names);
        return note is null ? string.Join(Separator, names!) : null;
    }

    public override string Normalize(string? text) => text is not null && Problem(text.Split(Separator)) is null ? text : Default;

    public override void Write(Utf8JsonWriter writer, string text)
    {
        writer.WriteStartArray(Member);
        foreach (var trigger in Parse(Normalize(text)))
        {
            writer.WriteStringValue(trigger.Name);
        }

        writer.WriteEndArray();
    }

    // Why the names cannot be used, or null when they can.
    private static string? Problem(IReadOnlyCollection<string?> names)
    {
        if (names.Count == 0)
        {
            return "no key given";
        }

        var seen = new HashSet<InputTrigger>();
        foreach (var name in names)
        {
            if (!InputTrigger.TryParse(name, out var trigger))
            {
                return "not a key or mouse button: " + (name ?? "a value that is not text");
            }

            if (ActionKeys.FixedJob(trigger) is { } job)
            {
                return trigger.Label + " is kept for " + job;
            }

            if (!seen.Add(trigger))
            {
                return trigger.Name + " given twice";
            }
        }

        return null;
    }
}
