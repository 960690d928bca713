using System.Globalization;
using System.Text.Unicode;

namespace Cubestead.Storage;

/// <summary>A file's content as the log shows it: text as it reads, anything else as a few bytes in hex with the size.</summary>
public static class LoggedFile
{
    /// <summary>How many leading bytes of a file that is not text the log shows.</summary>
    public const int EXCERPT_BYTES = 32;

    /// <summary>The log's line for a file read: its text, or an excerpt when the bytes are not text.</summary>
    public static string Describe(string path, ReadOnlySpan<byte> bytes, string text) =>
        IsText(bytes) ? CutShort(text) : Excerpt(path, bytes);

    /// <summary>Valid UTF-8 without control characters other than line breaks and tabs: a binary or UTF-16 file fails one or the other.</summary>
    public static bool IsText(ReadOnlySpan<byte> bytes)
    {
        if (!Utf8.IsValid(bytes))
        {
            return false;
        }

        foreach (var b in bytes)
        {
            if ((b < 0x20 && b is not ((byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)'\f')) || b == 0x7F)
            {
                return false;
            }
        }

        return true;
    }

    private static string Excerpt(string path, ReadOnlySpan<byte> bytes)
    {
        var shown = bytes[..Math.Min(bytes.Length, EXCERPT_BYTES)];
        var hex = new string[shown.Length];
        for (var i = 0; i < shown.Length; i++)
        {
            hex[i] = shown[i].ToString("X2", CultureInfo.InvariantCulture);
        }

        // The same tail as a text cut short, so every read that was not logged whole reads alike.
        var rest = bytes.Length - shown.Length;
        var tail = rest > 0 ? " ... (" + rest.ToString(CultureInfo.InvariantCulture) + " more characters not logged)" : "";
        return Path.GetFileName(path) + " is not text (" + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes), it starts: " + string.Join(" ", hex) + tail;
    }

    // A damaged or hand-grown file can be many megabytes: the log keeps its start and the size of the rest.
    private static string CutShort(string text)
    {
        var longest = Data.LongestLoggedText;
        if (text.Length <= longest)
        {
            return text;
        }

        var kept = char.IsHighSurrogate(text[longest - 1]) ? longest - 1 : longest;
        return string.Concat(text.AsSpan(0, kept), "... (", (text.Length - kept).ToString(CultureInfo.InvariantCulture), " more characters not logged)");
    }
}
