using BenchmarkDotNet.Attributes;
using Cubestead.Engine;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Bench;

/// <summary>Chunk generation, chunk loading, the per-frame spawn step and one edit, on the shipped terrain of each world type.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldBenchmarks
{
    private const string World = "bench";

    private string root = "";
    private Host host = null!;
    private Map map = null!;
    private bool withMap;
    private readonly CubeSnapshot snapshot = new();
    private readonly CubeSnapshot taken = new();
    private readonly CubeMesher mesher = new();
    private readonly CubeMesh mesh = new();
    private CubeAtlas atlas = null!;
    private readonly SpawnQueue visible = [];
    private ICubeSource loaded = null!;

    [Params(WorldType.Classic, WorldType.Natural)]
    public WorldType Type { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "cubestead-bench-" + Guid.NewGuid().ToString("N"));
        // No log sinks: the chunk lines would only pile up in memory.
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services, [new SceneDefinition("Bench", Build)]);
        var data = host.LoadNow("Bench").Find("Data")!.GetRequiredComponent<Data>();
        data.NewWorld(World, "bench", 0.5f, Type);

        var random = new Random(7);
        var journal = new List<EditRecord>(10_000);
        for (var i = 0; i < 10_000; i++)
        {
            journal.Add(new EditRecord(random.Next(-1, 4), random.Next(-5000, 5000), random.Next(0, 256), random.Next(-5000, 5000)));
        }

        data.SaveBlockEdit(World, journal);
        services.Settings.Set(Map.WORLD_NAME_SETTING, World);
        withMap = true;
        map = host.LoadNow("Bench").Find("Map")!.GetRequiredComponent<Map>();
        map.loadChunk(0, 0);
        map.blocksToLoad.Clear();
        loaded = map.getChunkConfig(0, 0).blockGroup.GetRequiredComponent<CubeMeshGroup>().Source!;
        loaded.Snapshot(taken);
        atlas = BlockAtlas.Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A chunk met for the first time (and forgotten again, which is cheap: it has no blocks).</summary>
    [Benchmark]
    public int CalcNewChunk()
    {
        map.calcChunk(40, -17);
        var code = map.getBlock(640, 62, -272);
        map.unloadChunk(40, -17);
        return code;
    }

    /// <summary>The scan for a loaded chunk's cells that touch air, as loading runs it.</summary>
    [Benchmark]
    public int QueueVisibleCells()
    {
        visible.Clear();
        VisibleCells.Queue(map.getChunkConfig(0, 0), map.getChunkConfig(1, 0), map.getChunkConfig(-1, 0), map.getChunkConfig(0, 1), map.getChunkConfig(0, -1), visible);
        return visible.Count;
    }

    /// <summary>What meshing a loaded chunk copies on the main thread: its visible cubes and the opacity around them.</summary>
    [Benchmark]
    public int SnapshotForMeshing()
    {
        loaded.Snapshot(snapshot);
        return snapshot.CubeCount;
    }

    /// <summary>What a mesh worker then makes of that copy.</summary>
    [Benchmark]
    public int MeshFromSnapshot()
    {
        mesher.Build(taken, atlas, mesh);
        return mesh.TriangleCount;
    }

    /// <summary>Loading a chunk whose four side neighbours are all new, then forgetting the five.</summary>
    [Benchmark]
    public int LoadWithNewNeighbours()
    {
        map.loadChunk(60, 60);
        var queued = map.getBlocksToLoadCount();
        map.blocksToLoad.Clear();
        map.unloadChunk(60, 60);
        map.unloadChunk(61, 60);
        map.unloadChunk(59, 60);
        map.unloadChunk(60, 61);
        map.unloadChunk(60, 59);
        return queued;
    }

    [IterationSetup(Target = nameof(SpawnStep))]
    public void FillQueue()
    {
        if (map.getChunkStatus(-30, 9) != ChunkStatus.Unload)
        {
            map.unloadChunk(-30, 9);
        }

        var group = map.calcChunk(-30, 9).blockGroup.Transform;
        map.blocksToLoad.Clear();
        for (var i = 0; i < 64 * 64; i++)
        {
            map.blocksToLoad.Add(new BlockToLoad(i % 4, -480 + (i & 15), 100 + (i >> 8), 144 + ((i >> 4) & 15), group));
        }
    }

    /// <summary>One frame of the spawn step: 64 block objects.</summary>
    [Benchmark]
    [InvocationCount(64)]
    public int SpawnStep()
    {
        map.Update();
        return map.getBlocksToLoadCount();
    }

    [IterationSetup(Target = nameof(GroundFirstBehindBacklog))]
    public void QueueBehindBacklog()
    {
        if (map.getChunkStatus(50, -40) == ChunkStatus.BlockLoaded)
        {
            map.unloadChunk(50, -40);
        }

        // What a long fast flight leaves queued, mostly for chunks long gone, then a chunk just loaded.
        var gone = map.getChunkConfig(0, 0).blockGroup.Transform;
        map.blocksToLoad.Clear();
        for (var i = 0; i < 250_000; i++)
        {
            map.blocksToLoad.Add(new BlockToLoad(1, i & 15, 60, (i >> 4) & 15, gone));
        }

        map.loadChunk(50, -40);
    }

    /// <summary>The block objects of the chunk a player walks into, spawned out of turn behind a long queue.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public int GroundFirstBehindBacklog()
    {
        map.SpawnQueuedOf(map.getChunkConfig(50, -40));
        return map.getBlocksToLoadCount();
    }

    /// <summary>Placing a block in one cell again and again, and updating its neighbours, with 10,000 records in the journal.</summary>
    [Benchmark]
    public int EditWithLargeJournal()
    {
        map.addBlock(0, 5, 120, 5);
        map.updateRound(5, 120, 5);
        return map.records.Count;
    }

    private void Build(Scene scene)
    {
        var data = scene.CreateObject("Data").AddComponent(new Data());
        if (!withMap)
        {
            return;
        }

        var chunks = scene.CreateObject("Chunks");
        scene.CreateObject("Map").AddComponent(new Map
        {
            data = data,
            shader = NoiseKernel.CreateProgram(),
            blocks = BlockTemplates.Create(),
            chunkGroup = chunks,
        });
    }
}
