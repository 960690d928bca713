using BenchmarkDotNet.Attributes;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Bench;

/// <summary>
/// Light: one chunk's light computed afresh from the chunks around it, and one edit's relight
/// (a lamp put into and taken out of a pocket under the ground or the open air, a block put on
/// and taken off the open ground), the light alone, without the journal or the block objects.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class LightBenchmarks
{
    private const string World = "bench";

    private string root = "";
    private Host host = null!;
    private Map map = null!;
    private ChunkConfig chunk = null!;
    private int ground;
    private bool placed;

    [Params("lamp-pocket", "lamp-open", "block")]
    public string Edit { get; set; } = "lamp-pocket";

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "cubestead-bench-" + Guid.NewGuid().ToString("N"));
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services, [new SceneDefinition("Bench", Build)]);
        host.LoadNow("Bench").Find("Data")!.GetRequiredComponent<Data>().NewWorld(World, "bench", 0.5f);
        services.Settings.Set(Map.WORLD_NAME_SETTING, World);
        map = host.LoadNow("Bench").Find("Map")!.GetRequiredComponent<Map>();
        for (var cx = -1; cx <= 1; cx++)
        {
            for (var cz = -1; cz <= 1; cz++)
            {
                map.loadChunk(cx, cz);
                map.Light.Ensure(map.getChunkConfig(cx, cz));
            }
        }

        map.blocksToLoad.Clear();
        chunk = map.getChunkConfig(0, 0);
        ground = Map.CHUNK_HEIGHT - 1;
        while (map.getBlock(8, ground, 8) < 0)
        {
            ground--;
        }

        // A pocket five wide under the ground, for the lamp.
        for (var x = 6; x <= 10; x++)
        {
            for (var z = 6; z <= 10; z++)
            {
                Set(x, ground - 4, z, (int)BlockType.Air);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>One chunk's light from nothing, as when its mesh first needs it.</summary>
    [Benchmark]
    public int ChunkLight()
    {
        map.Light.Forget(0, 0);
        return map.Light.Ensure(chunk)![ChunkConfig.CellIndex(8, ground - 4, 8)];
    }

    /// <summary>One edit's relight, placing and removing by turns.</summary>
    [Benchmark]
    public int Relight()
    {
        placed = !placed;
        var (y, type) = Edit switch
        {
            "lamp-pocket" => (ground - 4, (int)BlockType.Lamp),
            "lamp-open" => (ground + 3, (int)BlockType.Lamp),
            _ => (ground + 1, (int)BlockType.Stone),
        };
        Set(8, y, 8, placed ? type : (int)BlockType.Air);
        return map.LightAt(8, y, 8);
    }

    private void Set(int x, int y, int z, int type)
    {
        chunk.Cells.Set(ChunkConfig.CellIndex(x, y, z), type);
        map.Light.Changed(x, y, z);
    }

    private void Build(Scene scene)
    {
        scene.CreateObject("Data").AddComponent(new Data());
        if (scene.Services.Settings.Get(Map.WORLD_NAME_SETTING) is null)
        {
            return;
        }

        var chunks = scene.CreateObject("Chunks");
        scene.CreateObject("Map").AddComponent(new Map
        {
            data = scene.Find("Data")!.GetRequiredComponent<Data>(),
            shader = NoiseKernel.CreateProgram(),
            blocks = BlockTemplates.Create(),
            chunkGroup = chunks,
        });
    }
}
