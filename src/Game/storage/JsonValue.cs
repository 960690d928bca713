using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cubestead.Storage;

/// <summary>
/// A value read from a world file. Lookups and conversions follow the reading rules of the
/// world files and fail with a <see cref="StorageException"/> naming the file and the place.
/// </summary>
public sealed class JsonValue
{
    private readonly JsonElement element;
    private readonly bool empty;

    // Where the value sits, kept as a link to its parent so the path text is built only for a message.
    private readonly JsonValue? parent;
    private readonly string? memberName;
    private readonly int elementIndex;

    // Array elements by index; a document's own indexer walks every earlier object.
    private JsonElement[]? items;

    private JsonValue(JsonElement element, bool empty, string source, JsonValue? parent = null, string? memberName = null, int elementIndex = -1)
    {
        this.element = element;
        this.empty = empty;
        Source = source;
        this.parent = parent;
        this.memberName = memberName;
        this.elementIndex = elementIndex;
    }

    /// <summary>The file the value was read from, as given to <see cref="Parse"/>.</summary>
    public string Source { get; }

    /// <summary>Where the value sits in its file, such as position.y or [3].block; empty at the top.</summary>
    public string Location
    {
        get
        {
            if (parent is null)
            {
                return "";
            }

            var above = parent.Location;
            if (memberName is not null)
            {
                return above.Length == 0 ? memberName : above + "." + memberName;
            }

            return above + "[" + elementIndex.ToString(CultureInfo.InvariantCulture) + "]";
        }
    }

    /// <summary>True for the value of an empty text, which is neither an object nor an array.</summary>
    public bool IsEmpty => empty;

    public JsonValueKind Kind => empty ? JsonValueKind.Undefined : element.ValueKind;

    /// <summary>Parses a whole text; the empty text gives the empty value.</summary>
    public static JsonValue Parse(string text, string source)
    {
        if (text.Length == 0)
        {
            return new JsonValue(default, true, source);
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            return new JsonValue(document.RootElement.Clone(), false, source);
        }
        catch (Exception error) when (error is JsonException or ArgumentException)
        {
            throw new StorageException(source + ": not JSON: " + error.Message, error);
        }
    }

    /// <summary>Members of an object, elements of an array.</summary>
    public int Count => Kind switch
    {
        JsonValueKind.Object => element.EnumerateObject().Count(),
        JsonValueKind.Array => element.GetArrayLength(),
        _ => throw Fail("has no count"),
    };

    public JsonValue this[string name]
    {
        get
        {
            if (Kind != JsonValueKind.Object)
            {
                throw Fail("has no member \"" + name + "\"");
            }

            return TryGetMember(name, out var member)
                ? new JsonValue(member, false, Source, this, name)
                : throw new StorageException(Source + ": " + Describe() + " lacks the member \"" + name + "\"");
        }
    }

    public JsonValue this[int index]
    {
        get
        {
            if (Kind != JsonValueKind.Array)
            {
                throw Fail("has no element " + index.ToString(CultureInfo.InvariantCulture));
            }

            if (index < 0 || index >= element.GetArrayLength())
            {
                throw Fail("has no element " + index.ToString(CultureInfo.InvariantCulture));
            }

            items ??= [.. element.EnumerateArray()];
            return new JsonValue(items[index], false, Source, this, null, index);
        }
    }

    public bool Has(string name) => Kind == JsonValueKind.Object && TryGetMember(name, out _);

    /// <summary>A number of float kind (its text holds ".", "e" or "E"), narrowed to 32 bits.</summary>
    public float AsFloat()
    {
        var raw = RawNumber("a decimal number");
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
        {
            throw Fail("holds " + Shown(raw) + ", a whole number where a decimal number is expected");
        }

        var wide = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        var narrow = (float)wide;
        if (!float.IsFinite(narrow))
        {
            // The writer cannot write such a value back, so it would break every later save.
            throw Fail("holds " + Shown(raw) + ", beyond the range of a 32-bit float");
        }

        return narrow;
    }

    /// <summary>A number of integer kind that fits 32 bits.</summary>
    public int AsInt()
    {
        var raw = RawNumber("a whole number");
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0)
        {
            throw Fail("holds " + Shown(raw) + ", a decimal number where a whole number is expected");
        }

        return element.TryGetInt32(out var value)
            ? value
            : throw Fail("holds " + Shown(raw) + ", a whole number beyond the 32-bit range");
    }

    public bool AsBool() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(Holding() + " where true or false is expected"),
    };

    public string AsString() => Kind == JsonValueKind.String
        ? ReadString(element)
        : throw Fail(Holding() + " where a string is expected");

    /// <summary>
    /// Writes the value in the text form of the world files: 32-bit integers, floats, strings
    /// and booleans only; the empty value writes nothing.
    /// </summary>
    public void WriteTo(JsonTextWriter writer)
    {
        switch (Kind)
        {
            case JsonValueKind.Undefined:
                break;
            case JsonValueKind.Object:
                writer.StartObject();
                foreach (var member in element.EnumerateObject())
                {
                    var name = MemberName(member);
                    writer.Name(name);
                    new JsonValue(member.Value, false, Source, this, name).WriteTo(writer);
                }

                writer.EndObject();
                break;
            case JsonValueKind.Array:
                writer.StartArray();
                for (var i = 0; i < element.GetArrayLength(); i++)
                {
                    this[i].WriteTo(writer);
                }

                writer.EndArray();
                break;
            case JsonValueKind.String:
                writer.String(ReadString(element));
                break;
            case JsonValueKind.True or JsonValueKind.False:
                writer.Bool(AsBool());
                break;
            case JsonValueKind.Number when element.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') >= 0:
                writer.Float(AsFloat());
                break;
            case JsonValueKind.Number:
                writer.Int(AsInt());
                break;
            default:
                throw Fail(Holding() + ", which the world files cannot hold");
        }
    }

    /// <summary>The value's own text as it stands in the file (empty for the empty value).</summary>
    public string GetRawText() => empty ? "" : element.GetRawText();

    public override string ToString() => GetRawText();

    // The parser refuses to hand back a lone surrogate, which the writer escapes as \uD800 and
    // the like; such strings are decoded from their escapes here so they read back unchanged.
    private static string ReadString(JsonElement value)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return Unescape(value.GetRawText());
        }
    }

    private bool TryGetMember(string name, out JsonElement found)
    {
        try
        {
            return element.TryGetProperty(name, out found);
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException)
        {
            // A lone surrogate in the name asked for or in a member's name defeats the parser's
            // own search; scan by hand, the last of equal names winning as it does there.
            found = default;
            var any = false;
            foreach (var member in element.EnumerateObject())
            {
                if (string.Equals(MemberName(member), name, StringComparison.Ordinal))
                {
                    found = member.Value;
                    any = true;
                }
            }

            return any;
        }
    }

    private static string MemberName(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            // A property's text starts with its name as written, quotes and escapes included.
            return Unescape(member.ToString());
        }
    }

    /// <summary>Decodes the first quoted string of a text the parser has already checked.</summary>
    private static string Unescape(string quoted)
    {
        var text = new StringBuilder(quoted.Length);
        for (var i = quoted.IndexOf('"') + 1; i < quoted.Length && quoted[i] != '"'; i++)
        {
            var c = quoted[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            c = quoted[++i];
            switch (c)
            {
                case 'b':
                    text.Append('\b');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 'u':
                    text.Append((char)int.Parse(quoted.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default:
                    // \" \\ and \/ stand for themselves.
                    text.Append(c);
                    break;
            }
        }

        return text.ToString();
    }

    private string RawNumber(string expected) => Kind == JsonValueKind.Number
        ? element.GetRawText()
        : throw Fail(Holding() + " where " + expected + " is expected");

    private string Holding() => Kind switch
    {
        JsonValueKind.Undefined => "is empty",
        JsonValueKind.Object => "holds an object",
        JsonValueKind.Array => "holds an array",
        JsonValueKind.String => "holds a string",
        JsonValueKind.Null => "holds null",
        _ => "holds " + Shown(element.GetRawText()),
    };

    // A number in a hand-edited file can run to megabytes; the message shows only its start.
    private static string Shown(string raw)
    {
        const int Longest = 40;
        return raw.Length <= Longest
            ? raw
            : raw[..Longest] + "... (" + (raw.Length - Longest).ToString(CultureInfo.InvariantCulture) + " more characters)";
    }

    private string Describe()
    {
        if (empty)
        {
            return "the empty text";
        }

        if (parent is null)
        {
            return "the top-level value";
        }

        return (memberName is null ? "element " : "member ") + "\"" + Location + "\"";
    }

    private StorageException Fail(string what) => new(Source + ": " + Describe() + " " + what);
}
