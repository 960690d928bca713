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
        writer.StartArray();
        foreach (var record in records)
        {
            writer.StartObject();
            writer.Name("block");
            writer.Int(record.block);
            writer.Name("x");
            writer.Int(record.x);
            writer.Name("y");
            writer.Int(record.y);
            writer.Name("z");
            writer.Int(record.z);
            writer.EndObject();
        }

        writer.EndArray();
        WriteAsJson(path, writer);
    }
}
