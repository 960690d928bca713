using System.Numerics;

namespace Cubestead.Storage;

/// <summary>The world catalogue, world.json and player.json.</summary>
public sealed partial class Data
{
    // Outside the worlds folder, so a world left half built there is never listed; reused and
    // overwritten by the next new world.
    private const string NewWorldStaging = StoragePaths.DATA_FOLDER + "/new-world.tmp";

    /// <summary>The names of the folders in the worlds folder, in the order the file system lists them.</summary>
    public string[] GetWorldsList() => [.. Files.ListDirectories(dataPath + StoragePaths.WORLDS_FOLDER)];

    /// <summary>Creates the world's folder and writes its three files, replacing any already there.</summary>
    public void NewWorld(string name, string seedText, float seed)
    {
        var folder = WorldFolder(name);

        // Every text is built before the disk is touched, so a refused value leaves nothing behind.
        var world = new JsonTextWriter();
        world.StartObject();
        world.Name("worldName");
        world.String(name);
        world.Name("seedText");
        world.String(seedText);
        world.Name("seed");
        Guarded(folder + StoragePaths.WORLD_FILE, () => world.Float(seed));
        world.EndObject();

        var player = new JsonTextWriter();
        WritePlayer(player, new PlayerInfo(new Vector3(0f, 256f, 0f), Vector3.Zero, Vector3.Zero, false));

        if (Files.DirectoryExists(folder))
        {
            WriteAsJson(folder + StoragePaths.WORLD_FILE, world);
            WriteAsJson(folder + StoragePaths.PLAYER_FILE, player);
            WriteAsText(folder + StoragePaths.BLOCKS_FILE, "{}");
            return;
        }

        // A new world is put together beside the worlds folder and renamed into it whole, so a
        // failure or a stop part way never lists a world that cannot be opened.
        var staging = dataPath + NewWorldStaging;
        Files.CreateDirectory(staging);
        try
        {
            Files.WriteAndFlush(staging + StoragePaths.WORLD_FILE, world.WrittenSpan);
            Files.WriteAndFlush(staging + StoragePaths.PLAYER_FILE, player.WrittenSpan);
            Files.WriteAndFlush(staging + StoragePaths.BLOCKS_FILE, "{}"u8);
            Files.MoveDirectory(staging, folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A refused world (a name too long for the file system, a full disk) leaves no litter.
            RemoveStaging(staging);
            throw;
        }
    }

    private void RemoveStaging(string staging)
    {
        try
        {
            foreach (var file in (string[])[StoragePaths.WORLD_FILE, StoragePaths.PLAYER_FILE, StoragePaths.BLOCKS_FILE])
            {
                if (Files.FileExists(staging + file))
                {
                    Files.Delete(staging + file);
                }
            }

            Files.DeleteDirectory(staging);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The next new world reuses the folder; the error that matters is the one being raised.
        }
    }

    public float GetWorldSeed(string worldName) =>
        ReadAsJson(WorldFolder(worldName) + StoragePaths.WORLD_FILE)["seed"].AsFloat();

    public PlayerInfo GetPlayerInfo(string worldName)
    {
        var json = ReadAsJson(WorldFolder(worldName) + StoragePaths.PLAYER_FILE);
        var position = ReadVector(json["position"]);
        var rotation = ReadVector(json["rotation"]);
        var velocity = ReadVector(json["velocity"]);
        return new PlayerInfo(position, rotation, velocity, json["isFlying"].AsBool());
    }

    /// <summary>Replaces player.json; a non-finite component is refused before the file is touched.</summary>
    public void SavePlayerInfo(string worldName, PlayerInfo info)
    {
        var path = WorldFolder(worldName) + StoragePaths.PLAYER_FILE;
        writer.Reset();
        Guarded(path, () => WritePlayer(writer, info));
        WriteAsJson(path, writer);
    }

    /// <summary>The world's folder, for a name that names one folder directly inside the worlds folder.</summary>
    internal string WorldFolder(string name)
    {
        // Callers check names already; this keeps a bad one from reaching outside the worlds folder.
        if (name.Length == 0 || name == "." || name == ".." || name.AsSpan().IndexOfAny('/', '\\', '\0') >= 0)
        {
            throw new StorageException("not a usable world name: " + JsonTextWriter.FormatString(name));
        }

        return dataPath + StoragePaths.WORLDS_FOLDER + "/" + name;
    }

    internal static void WritePlayer(JsonTextWriter target, PlayerInfo info)
    {
        target.StartObject();
        WriteVector(target, "position", info.position);
        WriteVector(target, "rotation", info.rotation);
        WriteVector(target, "velocity", info.velocity);
        target.Name("isFlying"u8);
        target.Bool(info.isFlying);
        target.EndObject();
    }

    private static void WriteVector(JsonTextWriter target, string name, Vector3 value)
    {
        target.Name(name);
        target.StartObject();
        target.Name("x"u8);
        target.Float(value.X);
        target.Name("y"u8);
        target.Float(value.Y);
        target.Name("z"u8);
        target.Float(value.Z);
        target.EndObject();
    }

    private static Vector3 ReadVector(JsonValue value)
    {
        var x = value["x"].AsFloat();
        var y = value["y"].AsFloat();
        var z = value["z"].AsFloat();
        return new Vector3(x, y, z);
    }

    private static void Guarded(string path, Action write)
    {
        try
        {
            write();
        }
        catch (StorageException error)
        {
            throw new StorageException(path + ": " + error.Message, error);
        }
    }
}
