using System.Globalization;
using System.Text.Json;

namespace Cubestead.Storage;

/// <summary>
/// One member of settings.json and the text setting it fills: how a JSON value becomes the
/// setting's text (or why it cannot), and how the text goes back to JSON. Texts in the store are
/// always in their normal form, so every reader can parse them without checks.
/// </summary>
public abstract class PreferenceEntry(string member, string key, string defaultText)
{
    /// <summary>The member's name in settings.json.</summary>
    public string Member { get; } = member;

    /// <summary>The name of the text setting that holds the value for the session.</summary>
    public string Key { get; } = key;

    public string Default { get; } = defaultText;

    /// <summary>Every text the setting can hold, in order, when they are few; empty otherwise.</summary>
    public virtual IReadOnlyList<string> Values => [];

    /// <summary>The setting's text for a JSON value, with a note when it was changed to fit; null with the reason when it cannot be used.</summary>
    public abstract string? Read(JsonElement value, out string? note);

    /// <summary>The normal form of a stored text; the default for one that does not read.</summary>
    public abstract string Normalize(string? text);

    public abstract void Write(Utf8JsonWriter writer, string text);

    protected static string Invariant(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    protected static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A number kept within a range; one outside is clamped, one that is not a number is ignored.</summary>
public sealed class RangeEntry(string member, string key, float min, float max, float defaultValue)
    : PreferenceEntry(member, key, Invariant(defaultValue))
{
    public float Min { get; } = min;

    public float Max { get; } = max;

    public float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, Min, Max) : float.Parse(Default, CultureInfo.InvariantCulture);

    public override string? Read(JsonElement value, out string? note)
    {
        note = null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            note = "not a number";
            return null;
        }

        var clamped = Clamp((float)number);
        if (clamped != (float)number)
        {
            note = "out of range, clamped to " + Invariant(clamped);
        }

        return Invariant(clamped);
    }

    public override string Normalize(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? Invariant(Clamp(value)) : Default;

    public override void Write(Utf8JsonWriter writer, string text) =>
        writer.WriteNumber(Member, float.Parse(Normalize(text), CultureInfo.InvariantCulture));
}

/// <summary>One of a few whole numbers; another number becomes the nearest of them, the lower one when it lies halfway.</summary>
public sealed class StepsEntry(string member, string key, int[] steps, int defaultValue)
    : PreferenceEntry(member, key, Invariant(defaultValue))
{
    public IReadOnlyList<int> Steps { get; } = steps;

    public override IReadOnlyList<string> Values { get; } = [.. steps.Select(Invariant)];

    public int Nearest(double value)
    {
        var best = Steps[0];
        foreach (var step in Steps)
        {
            var distance = Math.Abs(step - value);
            var bestDistance = Math.Abs(best - value);
            if (distance < bestDistance || (distance == bestDistance && step < best))
            {
                best = step;
            }
        }

        return best;
    }

    public override string? Read(JsonElement value, out string? note)
    {
        note = null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            note = "not a number";
            return null;
        }

        var nearest = Nearest(number);
        if (nearest != number)
        {
            note = "not one of " + string.Join(", ", Steps.Select(Invariant)) + ", taken as " + Invariant(nearest);
        }

        return Invariant(nearest);
    }

    public override string Normalize(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? Invariant(Nearest(value)) : Default;

    public override void Write(Utf8JsonWriter writer, string text) =>
        writer.WriteNumber(Member, int.Parse(Normalize(text), CultureInfo.InvariantCulture));
}

/// <summary>true or false.</summary>
public sealed class SwitchEntry(string member, string key, bool defaultValue)
    : PreferenceEntry(member, key, defaultValue ? "true" : "false")
{
    public override IReadOnlyList<string> Values { get; } = ["false", "true"];

    public override string? Read(JsonElement value, out string? note)
    {
        note = value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "not true or false";
        return note is null ? (value.ValueKind == JsonValueKind.True ? "true" : "false") : null;
    }

    public override string Normalize(string? text) => text is "true" or "false" ? text : Default;

    public override void Write(Utf8JsonWriter writer, string text) => writer.WriteBoolean(Member, Normalize(text) == "true");
}

/// <summary>One of a few words; letter case is ignored when reading.</summary>
public sealed class ChoiceEntry(string member, string key, string[] choices, string defaultValue)
    : PreferenceEntry(member, key, defaultValue)
{
    public IReadOnlyList<string> Choices { get; } = choices;

    public override IReadOnlyList<string> Values => Choices;

    public override string? Read(JsonElement value, out string? note)
    {
        note = null;
        var text = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        };
        var found = text is null ? null : Choices.FirstOrDefault(c => string.Equals(c, text, StringComparison.OrdinalIgnoreCase));
        if (found is null)
        {
            note = "not one of " + string.Join(", ", Choices);
        }

        return found;
    }

    public override string Normalize(string? text) => text is not null && Choices.Contains(text) ? text : Default;

    public override void Write(Utf8JsonWriter writer, string text) => writer.WriteString(Member, Normalize(text));
}

/// <summary>A fixed number of whole numbers, each accepted by a rule, kept as one comma-separated text.</summary>
public sealed class ListEntry(string member, string key, int length, Func<int, bool> accepts, string defaultText)
    : PreferenceEntry(member, key, defaultText)
{
    public override string? Read(JsonElement value, out string? note)
    {
        note = "not a list of " + Invariant(length) + " known codes";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != length)
        {
            return null;
        }

        var codes = new List<string>(length);
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var code) || !accepts(code))
            {
                return null;
            }

            codes.Add(Invariant(code));
        }

        note = null;
        return string.Join(",", codes);
    }

    public override string Normalize(string? text)
    {
        var parts = text?.Split(',');
        return parts is not null && parts.Length == length
            && parts.All(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && accepts(code))
            ? text! : Default;
    }

    public override void Write(Utf8JsonWriter writer, string text)
    {
        writer.WriteStartArray(Member);
        foreach (var part in Normalize(text).Split(','))
        {
            writer.WriteNumberValue(int.Parse(part, CultureInfo.InvariantCulture));
        }

        writer.WriteEndArray();
    }
}
