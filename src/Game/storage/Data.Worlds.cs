using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Storage;

/// <summary>The world catalogue, world.json and player.json.</summary>
public sealed partial class Data
{
    // Where older runs put a new world together; removed when found, never written through.
    private const string OldStaging = StoragePaths.DATA_FOLDER + "/new-world.tmp";

    private static readonly string[] WorldFiles = [StoragePaths.WORLD_FILE, StoragePaths.PLAYER_FILE, StoragePaths.BLOCKS_FILE, StoragePaths.TERRAIN_FILE];

    /// <summary>
    /// The names of the folders in the worlds folder, in the order the file system lists them,
    /// without the folders where new worlds are put together; none while the folder is missing.
    /// </summary>
    public string[] GetWorldsList()
    {
        var worlds = dataPath + StoragePaths.WORLDS_FOLDER;
        return Files.DirectoryExists(worlds) ? [.. Files.ListDirectories(worlds).Where(name => !WorldNames.IsStaging(name))] : [];
    }

    /// <summary>Creates the world's folder and writes its three files, replacing any already there.</summary>
    public void NewWorld(string name, string seedText, float seed) =>
        NewWorld(name, seedText, seed, WorldType.Classic, FirstPosition);

    /// <summary>
    /// The same, for a world of the given type whose player starts at the given place; a type
    /// other than Classic is kept in a terrain file beside the three.
    /// </summary>
    public void NewWorld(string name, string seedText, float seed, WorldType type, Vector3 firstPosition)
    {
        if (!WorldNames.IsUsable(name))
        {
            throw new StorageException("not a usable world name: " + JsonTextWriter.FormatString(name));
        }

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
        WritePlayer(player, new PlayerInfo(firstPosition, Vector3.Zero, Vector3.Zero, false));
        var terrain = type == WorldType.Classic ? null : TerrainText(type);

        if (Files.DirectoryExists(folder))
        {
            Services.Background.Join(folder);
            WriteAsJson(folder + StoragePaths.WORLD_FILE, world);
            WriteAsJson(folder + StoragePaths.PLAYER_FILE, player);
            // The old world's later edits must not come back over the new one's terrain.
            EditLog.Remove(Files, folder);
            WriteAsText(folder + StoragePaths.BLOCKS_FILE, "{}");
            ReplaceTerrain(folder, terrain);
            return;
        }

        // A new world is put together in a fresh folder of its own inside the worlds folder (so
        // on the same disk, wherever that folder lives) and renamed to its name whole, so a
        // failure or a stop part way never lists a world that cannot be opened.
        var worlds = dataPath + StoragePaths.WORLDS_FOLDER;
        RemoveLeftoverStaging(worlds);
        var staging = worlds + "/" + WorldNames.NewStagingName();
        Files.CreateNewDirectory(staging);
        try
        {
            Files.WriteAndFlush(staging + StoragePaths.WORLD_FILE, world.WrittenSpan);
            Files.WriteAndFlush(staging + StoragePaths.PLAYER_FILE, player.WrittenSpan);
            Files.WriteAndFlush(staging + StoragePaths.BLOCKS_FILE, "{}"u8);
            if (terrain is not null)
            {
                Files.WriteAndFlush(staging + StoragePaths.TERRAIN_FILE, terrain.WrittenSpan);
            }

            Files.MoveDirectory(staging, folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A refused world (a name too long for the file system, a full disk) leaves no litter.
            RemoveStaging(staging);
            throw ByWorldName(error, staging, folder);
        }
    }

    // The player knows the world by its name, not by the folder it was put together in.
    private static Exception ByWorldName(Exception error, string staging, string folder)
    {
        var message = error.Message.Replace(staging, folder, StringComparison.Ordinal);
        return message == error.Message ? error
            : error is UnauthorizedAccessException ? new UnauthorizedAccessException(message, error)
            : error.GetType().Namespace == typeof(IOException).Namespace ? new IOException(message, error)
            : error;
    }

    // What a run that stopped while creating a world left behind, and the fixed staging folder
    // of older runs: a link there is removed itself, never followed.
    private void RemoveLeftoverStaging(string worlds)
    {
        try
        {
            foreach (var entry in Files.ListEntries(worlds))
            {
                if (WorldNames.IsStaging(entry))
                {
                    RemoveStaging(worlds + "/" + entry);
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A worlds folder that cannot be listed fails the creation itself, which reports it.
        }

        RemoveStaging(dataPath + OldStaging);
    }

    private void RemoveStaging(string staging)
    {
        try
        {
            var entry = Files.Inspect(staging);
            if (entry.IsLink || entry.Kind is not (FileKind.Directory or FileKind.Missing))
            {
                Files.Delete(staging);
                return;
            }

            if (entry.Kind is FileKind.Missing)
            {
                return;
            }

            foreach (var file in WorldFiles)
            {
                var path = staging + file;
                var inside = Files.Inspect(path);
                if (inside.IsLink || inside.Kind is not (FileKind.Missing or FileKind.Directory))
                {
                    Files.Delete(path);
                }
            }

            Files.DeleteDirectory(staging);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left for the next new world to clear; the error that matters is the one being raised.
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
        writer.Reset();
        SavePlayerInfo(worldName, info, writer);
    }

    private void SavePlayerInfo(string worldName, PlayerInfo info, JsonTextWriter text)
    {
        var path = WorldFolder(worldName) + StoragePaths.PLAYER_FILE;
        Guarded(path, () => WritePlayer(text, info));
        WriteAsJson(path, text);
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
