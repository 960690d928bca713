using BenchmarkDotNet.Attributes;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Bench;

/// <summary>
/// What a chunk's block objects cost: the chunk loaded, its objects spawned through the spawn
/// step and destroyed with the chunk, against the same chunk loaded and unloaded without them.
/// The difference in allocated bytes, divided by the blocks the chunk queues, is one block's share.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BlockObjectBenchmarks
{
    private const string World = "bench";
    private const int Cx = 8;
    private const int Cz = 8;

    private string root = "";
    private Host host = null!;
    private Map map = null!;
    private bool withMap;

    /// <summary>How many blocks the chunk queues: the divisor for one block's bytes.</summary>
    public int Blocks { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "cubestead-bench-" + Guid.NewGuid().ToString("N"));
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services, [new SceneDefinition("Bench", Build)]);
        host.LoadNow("Bench").Find("Data")!.GetRequiredComponent<Data>().NewWorld(World, "bench", 0.5f);
        services.Settings.Set(Map.WORLD_NAME_SETTING, World);
        withMap = true;
        map = host.LoadNow("Bench").Find("Map")!.GetRequiredComponent<Map>();
        // The neighbours stay computed, so every run generates only the chunk itself.
        map.loadChunk(Cx, Cz);
        Blocks = map.getBlocksToLoadCount();
        map.blocksToLoad.Clear();
        map.unloadChunk(Cx, Cz);
        Console.WriteLine("// blocks queued by chunk (" + Cx + "," + Cz + "): " + Blocks);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int ChunkWithoutObjects()
    {
        map.loadChunk(Cx, Cz);
        var queued = map.getBlocksToLoadCount();
        map.blocksToLoad.Clear();
        map.unloadChunk(Cx, Cz);
        return queued;
    }

    [Benchmark]
    public int ChunkWithObjects()
    {
        map.loadChunk(Cx, Cz);
        var queued = map.getBlocksToLoadCount();
        while (map.getBlocksToLoadCount() > 0)
        {
            map.Update();
        }

        map.unloadChunk(Cx, Cz);
        return queued;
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
