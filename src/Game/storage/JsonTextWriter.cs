using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Cubestead.Storage;

/// <summary>
/// Builds the compact, pure-ASCII text of the world files straight into UTF-8 bytes:
/// no spaces, members in the order written, floats widened and written to 15 digits.
/// </summary>
public sealed class JsonTextWriter
{
    private static readonly byte[] Hex = "0123456789ABCDEF"u8.ToArray();

    private byte[] buffer;
    private int length;
    private bool needsComma;

    public JsonTextWriter(int capacity = 256) => buffer = new byte[Math.Max(capacity, 16)];

    /// <summary>The UTF-8 bytes written so far; valid until the next write or reset.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    public int Length => length;

    /// <summary>Forgets the text but keeps the buffer, so a writer can be reused without allocating.</summary>
    public void Reset()
    {
        length = 0;
        needsComma = false;
    }

    /// <summary>Ends a line of a file that holds one value a line.</summary>
    public void LineEnd()
    {
        Append((byte)'\n');
        needsComma = false;
    }

    public void StartObject() => Open((byte)'{');

    public void EndObject() => Close((byte)'}');

    public void StartArray() => Open((byte)'[');

    public void EndArray() => Close((byte)']');

    public void Name(string name)
    {
        Separate();
        AppendString(name);
        Append((byte)':');
        needsComma = false;
    }

    /// <summary>A member name given as ASCII bytes that need no escape, for the fixed names of the world files.</summary>
    public void Name(ReadOnlySpan<byte> asciiName)
    {
        if (asciiName.IndexOfAnyExceptInRange((byte)' ', (byte)'~') >= 0 || asciiName.IndexOfAny((byte)'"', (byte)'\\') >= 0)
        {
            throw new ArgumentException("a member name given as bytes must be plain ASCII", nameof(asciiName));
        }

        Separate();
        Reserve(asciiName.Length + 3);
        buffer[length++] = (byte)'"';
        asciiName.CopyTo(buffer.AsSpan(length));
        length += asciiName.Length;
        buffer[length++] = (byte)'"';
        buffer[length++] = (byte)':';
        needsComma = false;
    }

    public void String(string value)
    {
        Separate();
        AppendString(value);
        needsComma = true;
    }

    public void Bool(bool value)
    {
        Separate();
        AppendAscii(value ? "true"u8 : "false"u8);
        needsComma = true;
    }

    public void Int(int value)
    {
        Separate();
        Reserve(11);
        // The UTF-8 formatter ignores the culture, so the minus sign is always "-".
        Utf8Formatter.TryFormat(value, buffer.AsSpan(length), out var written);
        length += written;
        needsComma = true;
    }

    /// <summary>Writes a float widened to double; a NaN or an infinity has no text form and is refused.</summary>
    public void Float(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new StorageException("cannot write " + value.ToString(CultureInfo.InvariantCulture)
                + ": a world file holds only finite numbers");
        }

        Separate();
        if (value == 0f)
        {
            // Both zeros: the general format would write minus zero as "-0".
            AppendAscii("0.0"u8);
        }
        else
        {
            Reserve(32);
            var target = buffer.AsSpan(length);
            ((double)value).TryFormat(target, out var written, "G15", CultureInfo.InvariantCulture);
            if (target[..written].IndexOfAny((byte)'.', (byte)'E') < 0)
            {
                target[written++] = (byte)'.';
                target[written++] = (byte)'0';
            }

            length += written;
        }

        needsComma = true;
    }

    /// <summary>The text written so far; it is pure ASCII, so each byte is one character.</summary>
    public override string ToString() => Encoding.ASCII.GetString(buffer, 0, length);

    /// <summary>The text form of one float, for messages and tests.</summary>
    public static string FormatFloat(float value)
    {
        var writer = new JsonTextWriter(32);
        writer.Float(value);
        return writer.ToString();
    }

    /// <summary>The text form of one string, quotes included.</summary>
    public static string FormatString(string value)
    {
        var writer = new JsonTextWriter(value.Length + 2);
        writer.String(value);
        return writer.ToString();
    }

    private void Open(byte bracket)
    {
        Separate();
        Append(bracket);
        needsComma = false;
    }

    private void Close(byte bracket)
    {
        Append(bracket);
        needsComma = true;
    }

    private void Separate()
    {
        if (needsComma)
        {
            Append((byte)',');
        }
    }

    private void AppendString(string text)
    {
        // Worst case every code unit becomes a six-byte \uXXXX escape.
        Reserve((text.Length * 6) + 2);
        var target = buffer;
        var at = length;
        target[at++] = (byte)'"';
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'"';
                    break;
                case '\\':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'\\';
                    break;
                case '\b':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'b';
                    break;
                case '\t':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'t';
                    break;
                case '\n':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'n';
                    break;
                case '\f':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'f';
                    break;
                case '\r':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'r';
                    break;
                case < ' ' or > '~':
                    target[at++] = (byte)'\\';
                    target[at++] = (byte)'u';
                    target[at++] = Hex[c >> 12];
                    target[at++] = Hex[(c >> 8) & 0xF];
                    target[at++] = Hex[(c >> 4) & 0xF];
                    target[at++] = Hex[c & 0xF];
                    break;
                default:
                    target[at++] = (byte)c;
                    break;
            }
        }

        target[at++] = (byte)'"';
        length = at;
    }

    private void AppendAscii(ReadOnlySpan<byte> text)
    {
        Reserve(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    private void Append(byte value)
    {
        Reserve(1);
        buffer[length++] = value;
    }

    private void Reserve(int more)
    {
        if (length + more <= buffer.Length)
        {
            return;
        }

        var grown = new byte[Math.Max(buffer.Length * 2, length + more)];
        buffer.AsSpan(0, length).CopyTo(grown);
        buffer = grown;
    }
}
