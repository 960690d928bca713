using Cubestead.Engine;
using Cubestead.Storage;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>
/// The world map: the chunk registry, terrain generation, loading through the block spawn queue,
/// and block editing. The scene fills <see cref="data"/>, <see cref="shader"/>, <see cref="blocks"/>
/// and <see cref="chunkGroup"/>; the rest is made here.
/// </summary>
public sealed partial class Map : Behaviour, IOpacity
{
    public const int CHUNK_SIZE = 16;
    public const int CHUNK_HEIGHT = 256;
    public const int BLOCK_LOAD_PER_FRAME = 64;

    public const string CHUNK_TAG = "Chunk";
    public const string BLOCK_TAG = "Block";
    public const string WORLD_NAME_SETTING = "WorldName";

    public Data data = null!;
    public ComputeProgram shader = null!;
    public Template[] blocks = [];
    public string worldName = "";
    public float seed;
    public SceneObject chunkGroup = null!;
    public List<EditRecord> records = [];
    public SpawnQueue blocksToLoad;
    public List<ChunkConfig> chunkConfigs;
    public Noise sNoise = null!;
    public readonly int[,] dir;

    // Look-ups by coordinates; the list keeps the order of creation for the listings.
    private readonly Dictionary<(int cx, int cz), ChunkConfig> registry = [];
    private readonly EditIndex editIndex = new();

    // The mesher asks about runs of neighbouring cells, nearly always in one chunk.
    private ChunkConfig? lastOpacityChunk;

    public Map()
    {
        blocksToLoad = [];
        chunkConfigs = [];
        Edits = new BlockEdits(this);
        dir = new int[6, 3]
        {
            { 1, 0, 0 },
            { -1, 0, 0 },
            { 0, 1, 0 },
            { 0, -1, 0 },
            { 0, 0, 1 },
            { 0, 0, -1 },
        };
    }

    /// <summary>Opens the world named by the setting "WorldName": seed, journal, noise layers.</summary>
    public override void Start()
    {
        worldName = Services.Settings.GetOrEmpty(WORLD_NAME_SETTING);
        Log.Write("[Into World]" + worldName);
        // Before any read: a read makes missing files, and another copy's writes would cross ours.
        if (!data.TryHoldWorld(worldName))
        {
            throw new WorldOpenElsewhereException();
        }

        seed = data.GetWorldSeed(worldName);
        Log.Write("seed: " + Text.PlainFloat(seed));
        WorldType = data.GetWorldType(worldName);
        records = data.ReadJournal(worldName, out var sideLength);
        Edits.Open(data.OpenEditLog(worldName, sideLength));
        sNoise = WorldNoise.Create(seed, shader, data.GetNoiseConfigs());
        StartWorkers();
    }

    /// <summary>The terrain this world is made of, from its terrain file.</summary>
    public WorldType WorldType { get; internal set; }

    public int findChunkIndex(int cx, int cz) =>
        registry.TryGetValue((cx, cz), out var config) ? chunkConfigs.IndexOf(config) : -1;

    public ChunkStatus getChunkStatus(int cx, int cz) =>
        registry.TryGetValue((cx, cz), out var config) ? config.status : ChunkStatus.Unload;

    public ChunkConfig getChunkConfig(int cx, int cz) =>
        registry.TryGetValue((cx, cz), out var config) ? config : throw new ChunkException("[getChunkConfig] Chunk Not Exist: (", cx, cz);

    public List<int[]> getLoadedChunks() => ListWhere(ChunkStatus.BlockLoaded);

    public List<int[]> getOnlyCalcedChunks() => ListWhere(ChunkStatus.Calced);

    public int getBlocksToLoadCount() => blocksToLoad.Count;

    /// <summary>Solid cells hide faces, see-through ones do not; below the world is solid, above it and in chunks not generated is not.</summary>
    public bool IsOpaque(int x, int y, int z) => y < 0 || (y < CHUNK_HEIGHT && BlockKinds.IsOpaque(GeneratedCode(x, y, z)));

    public int SeeThroughAt(int x, int y, int z)
    {
        var code = y is >= 0 and < CHUNK_HEIGHT ? GeneratedCode(x, y, z) : (int)BlockType.Air;
        return code >= 0 && !BlockKinds.IsOpaque(code) ? code : -1;
    }

    // The code at a cell of the world's height, Air where its chunk is not generated. Meshing asks
    // along rows, so the last chunk asked about is kept at hand.
    private int GeneratedCode(int x, int y, int z)
    {
        var cx = x >> 4;
        var cz = z >> 4;
        var config = lastOpacityChunk;
        if (config is null || config.cx != cx || config.cz != cz)
        {
            if (!registry.TryGetValue((cx, cz), out config))
            {
                return (int)BlockType.Air;
            }

            lastOpacityChunk = config;
        }

        return config.status != ChunkStatus.Unload
            ? config.Cells.Get(ChunkConfig.CellIndex(x - (cx * CHUNK_SIZE), y, z - (cz * CHUNK_SIZE)))
            : (int)BlockType.Air;
    }

    internal ChunkConfig? Registered(int cx, int cz) => registry.GetValueOrDefault((cx, cz));

    /// <summary>The chunk if its grid has been generated, else null.</summary>
    internal ChunkConfig? GeneratedAt(int cx, int cz) =>
        registry.TryGetValue((cx, cz), out var config) && config.status != ChunkStatus.Unload ? config : null;

    /// <summary>The chunks of one status, in the order of <see cref="getLoadedChunks"/>, into a list the caller reuses.</summary>
    internal void CopyChunksWhere(ChunkStatus status, List<(int cx, int cz)> into)
    {
        into.Clear();
        foreach (var config in chunkConfigs)
        {
            if (config.status == status)
            {
                into.Add((config.cx, config.cz));
            }
        }
    }

    private List<int[]> ListWhere(ChunkStatus status)
    {
        var found = new List<int[]>();
        foreach (var config in chunkConfigs)
        {
            if (config.status == status)
            {
                found.Add([config.cx, config.cz]);
            }
        }

        return found;
    }
}
