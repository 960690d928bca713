namespace Cubestead.Storage;

/// <summary>The fixed pieces of the save folder's paths, each appended to the root's path text.</summary>
public static class StoragePaths
{
    public const string CONFIG_FOLDER = "/config";
    public const string NOISE_FILE = "/config/noise.json";
    public const string SETTINGS_FILE = "/config/settings.json";
    public const string DATA_FOLDER = "/data";
    public const string WORLDS_FOLDER = "/data/worlds";
    public const string WORLD_FILE = "/world.json";
    public const string PLAYER_FILE = "/player.json";
    public const string BLOCKS_FILE = "/blocks.json";

    /// <summary>The world's terrain type; only worlds of a type other than Classic have one.</summary>
    public const string TERRAIN_FILE = "/terrain.json";

    /// <summary>Edits made since blocks.json was last rewritten, one record a line.</summary>
    public const string EDITS_FILE = "/edits.jsonl";

    /// <summary>The packaged default noise settings, by asset path.</summary>
    public const string NOISE_ASSET = "/config/noise.json";
}
