using System.Globalization;
using System.Text;
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>
/// Reads the side file of later edits and applies them over the journal read from blocks.json,
/// by the edit rule: a record replaces every record of its cell, or is appended.
/// </summary>
internal static class EditLogReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Applies the side file's records; returns the length of its whole lines (0 when there is none).</summary>
    public static long ApplyTo(List<EditRecord> records, IFileSystem files, Log log, string path)
    {
        var entry = files.Inspect(path);
        if (entry is { Kind: FileKind.Missing, IsLink: false })
        {
            return 0;
        }

        if (entry.Kind != FileKind.Regular || entry.IsLink)
        {
            throw new StorageException(path + " is not a regular file");
        }

        if (entry.Length > Data.LargestFile)
        {
            throw Data.TooLarge(path, entry.Length);
        }

        var bytes = files.ReadAllBytes(path);
        var whole = bytes.AsSpan().LastIndexOf((byte)'\n') + 1;
        if (whole < bytes.Length)
        {
            // The edit being written when the program stopped never returned: it was not made.
            log.Write(SystemPath.Shown(path) + ": an edit cut off at the end is dropped (" + (bytes.Length - whole).ToString(CultureInfo.InvariantCulture) + " bytes)");
        }

        Apply(records, Parse(bytes.AsSpan(0, whole), path));
        return whole;
    }

    private static List<EditRecord> Parse(ReadOnlySpan<byte> bytes, string path)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException error)
        {
            throw new StorageException(path + ": not UTF-8 text", error);
        }

        // The text is whole lines, each ended by a line end.
        var edits = new List<EditRecord>();
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var end = rest.IndexOf('\n');
            var line = rest[..end].ToString();
            rest = rest[(end + 1)..];
            var source = path + " line " + (edits.Count + 1).ToString(CultureInfo.InvariantCulture);
            edits.Add(Data.ReadRecord(JsonValue.Parse(line, source)));
        }

        return edits;
    }

    private static void Apply(List<EditRecord> records, List<EditRecord> edits)
    {
        if (edits.Count == 0)
        {
            return;
        }

        // The last code of each cell, and the order in which cells first came.
        var last = new Dictionary<(int x, int y, int z), int>();
        var order = new List<(int x, int y, int z)>();
        foreach (var edit in edits)
        {
            var cell = (edit.x, edit.y, edit.z);
            if (!last.ContainsKey(cell))
            {
                order.Add(cell);
            }

            last[cell] = edit.block;
        }

        var present = new HashSet<(int x, int y, int z)>();
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (last.TryGetValue((record.x, record.y, record.z), out var code))
            {
                records[i] = record with { block = code };
                present.Add((record.x, record.y, record.z));
            }
        }

        foreach (var cell in order)
        {
            if (!present.Contains(cell))
            {
                records.Add(new EditRecord(last[cell], cell.x, cell.y, cell.z));
            }
        }
    }
}
