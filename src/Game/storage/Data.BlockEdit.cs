namespace Cubestead.Storage;

/// <summary>The block edit journal, blocks.json.</summary>
public sealed partial class Data
{
    /// <summary>Every record of the journal in file order; any bad element fails the whole read.</summary>
    public List<EditRecord> GetBlockEdit(string worldName)
    {
        var json = ReadAsJson(WorldFolder(worldName) + StoragePaths.BLOCKS_FILE);
        var count = json.Count;
        var records = new List<EditRecord>(count);
        for (var i = 0; i < count; i++)
        {
            var element = json[i];
            var block = element["block"].AsInt();
            var x = element["x"].AsInt();
            var y = element["y"].AsInt();
            var z = element["z"].AsInt();
            records.Add(new EditRecord(block, x, y, z));
        }

        return records;
    }

    /// <summary>Rewrites the whole journal as one array, in list order.</summary>
    public void SaveBlockEdit(string worldName, List<EditRecord> records)
    {
        var path = WorldFolder(worldName) + StoragePaths.BLOCKS_FILE;
        writer.Reset();
        WriteJournal(writer, records);
        WriteAsJson(path, writer);
    }

    internal static void WriteJournal(JsonTextWriter target, List<EditRecord> records)
    {
        target.StartArray();
        foreach (var record in records)
        {
            target.StartObject();
            target.Name("block"u8);
            target.Int(record.block);
            target.Name("x"u8);
            target.Int(record.x);
            target.Name("y"u8);
            target.Int(record.y);
            target.Name("z"u8);
            target.Int(record.z);
            target.EndObject();
        }

        target.EndArray();
    }
}
