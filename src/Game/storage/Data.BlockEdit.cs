namespace Cubestead.Storage;

/// <summary>The block edit journal: blocks.json with the side file of later edits over it.</summary>
public sealed partial class Data
{
    /// <summary>Every record of the journal in file order; any bad element fails the whole read.</summary>
    public List<EditRecord> GetBlockEdit(string worldName) => ReadJournal(worldName, out _);

    /// <summary>
    /// The journal as <see cref="GetBlockEdit"/> reads it, and the length of the side file's
    /// whole lines, where the next edit is written.
    /// </summary>
    public List<EditRecord> ReadJournal(string worldName, out long sideLength)
    {
        var folder = WorldFolder(worldName);
        // A rewrite begun when the world was last left must be whole before it is read.
        Services.Background.Join(folder);
        var json = ReadAsJson(folder + StoragePaths.BLOCKS_FILE);
        var count = json.Count;
        var records = new List<EditRecord>(count);
        for (var i = 0; i < count; i++)
        {
            records.Add(ReadRecord(json[i]));
        }

        sideLength = EditLogReader.ApplyTo(records, Files, Log, folder + StoragePaths.EDITS_FILE);
        return records;
    }

    /// <summary>The side file of the world's journal, its whole lines ending at this length.</summary>
    public EditLog OpenEditLog(string worldName, long sideLength) =>
        new(Files, Services.Background, WorldFolder(worldName), sideLength);

    /// <summary>Rewrites the whole journal as one array, in list order.</summary>
    public void SaveBlockEdit(string worldName, List<EditRecord> records)
    {
        var path = WorldFolder(worldName) + StoragePaths.BLOCKS_FILE;
        writer.Reset();
        WriteJournal(writer, records);
        WriteAsJson(path, writer);
    }

    internal static EditRecord ReadRecord(JsonValue element)
    {
        var block = element["block"].AsInt();
        var x = element["x"].AsInt();
        var y = element["y"].AsInt();
        var z = element["z"].AsInt();
        return new EditRecord(block, x, y, z);
    }

    internal static void WriteJournal(JsonTextWriter target, List<EditRecord> records)
    {
        target.StartArray();
        foreach (var record in records)
        {
            WriteRecord(target, record);
        }

        target.EndArray();
    }

    internal static void WriteRecord(JsonTextWriter target, EditRecord record)
    {
        target.StartObject();
        WriteInt(target, "block"u8, record.block);
        WriteInt(target, "x"u8, record.x);
        WriteInt(target, "y"u8, record.y);
        WriteInt(target, "z"u8, record.z);
        target.EndObject();
    }

    private static void WriteInt(JsonTextWriter target, ReadOnlySpan<byte> name, int value)
    {
        target.Name(name);
        target.Int(value);
    }
}
