using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Storage;

/// <summary>terrain.json: the world's type, kept apart so world.json stays as it always was.</summary>
public sealed partial class Data
{
    public const string WORLD_TYPE_MEMBER = "worldType";

    /// <summary>Where a classic world's player first stands: high above the origin, falling onto the land.</summary>
    public static readonly Vector3 FirstPosition = new(0f, 256f, 0f);

    /// <summary>A new world of the type, its player first standing where the type puts it: over dry land in a natural world.</summary>
    public void NewWorld(string name, string seedText, float seed, WorldType type) =>
        NewWorld(name, seedText, seed, type, type == WorldType.Classic ? FirstPosition : NaturalSpawn.FirstPosition(WorldNoise.Create(seed, NoiseKernel.CreateProgram(), GetNoiseConfigs())));

    /// <summary>The world's type: Classic without a terrain file; a damaged or unknown one is an error naming the file.</summary>
    public WorldType GetWorldType(string worldName)
    {
        var path = WorldFolder(worldName) + StoragePaths.TERRAIN_FILE;
        // Reading a missing file would leave an empty one behind, and an old world has none.
        if (Files.Inspect(path).Kind is FileKind.Missing)
        {
            return WorldType.Classic;
        }

        var text = ReadAsJson(path)[WORLD_TYPE_MEMBER].AsString();
        return ParseWorldType(text) ?? throw new StorageException(path + ": \"" + WORLD_TYPE_MEMBER + "\" holds " + JsonTextWriter.FormatString(text) + ", not a world type (Classic or Natural)");
    }

    /// <summary>The type named exactly, or null.</summary>
    public static WorldType? ParseWorldType(string text) => text switch
    {
        nameof(WorldType.Classic) => WorldType.Classic,
        nameof(WorldType.Natural) => WorldType.Natural,
        _ => null,
    };

    private static JsonTextWriter TerrainText(WorldType type)
    {
        var text = new JsonTextWriter();
        text.StartObject();
        text.Name(WORLD_TYPE_MEMBER);
        text.String(type.ToString());
        text.EndObject();
        return text;
    }

    // A world made again under an old name takes the new type, or none for Classic.
    private void ReplaceTerrain(string folder, JsonTextWriter? terrain)
    {
        var path = folder + StoragePaths.TERRAIN_FILE;
        if (terrain is not null)
        {
            WriteAsJson(path, terrain);
        }
        else if (Files.Inspect(path).Kind is not FileKind.Missing)
        {
            Files.Delete(path);
        }
    }
}
