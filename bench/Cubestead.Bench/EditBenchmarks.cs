using System.Text;
using BenchmarkDotNet.Attributes;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Bench;

/// <summary>
/// One edit's cost on the main thread as the journal grows, and opening a world's journal:
/// blocks.json, a side file of later edits over it, and the cell index the map builds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EditBenchmarks
{
    private const string World = "bench";
    private const int SideLines = 1000;

    private string root = "";
    private Host host = null!;
    private Data data = null!;
    private Map map = null!;
    private bool withMap;
    private bool placed;

    [Params(0, 10_000, 100_000, 1_000_000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "cubestead-bench-" + Guid.NewGuid().ToString("N"));
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services, [new SceneDefinition("Bench", Build)]);
        data = host.LoadNow("Bench").Find("Data")!.GetRequiredComponent<Data>();
        data.NewWorld(World, "bench", 0.5f);

        // Far from the chunk edited, so every record is its own cell and none is touched.
        var random = new Random(7);
        var journal = new List<EditRecord>(Records);
        for (var i = 0; i < Records; i++)
        {
            journal.Add(new EditRecord(random.Next(-1, 4), random.Next(-50_000, 50_000), random.Next(0, 256), random.Next(1000, 50_000)));
        }

        data.SaveBlockEdit(World, journal);
        var side = new StringBuilder();
        for (var i = 0; i < SideLines; i++)
        {
            side.Append("{\"block\":1,\"x\":").Append(-2000 - i).Append(",\"y\":70,\"z\":-2000}\n");
        }

        File.WriteAllText(Path.Combine(root, "data", "worlds", World, "edits.jsonl"), side.ToString());
        services.Settings.Set(Map.WORLD_NAME_SETTING, World);
        withMap = true;
        data = host.LoadNow("Bench").Find("Data")!.GetRequiredComponent<Data>();
        map = data.Scene.Find("Map")!.GetRequiredComponent<Map>();
        map.loadChunk(0, 0);
        map.blocksToLoad.Clear();
        // The first edit builds the cell index once; every later one finds its cell in it.
        Edit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Placing or removing a block in a loaded chunk, by turns, and updating its neighbours.</summary>
    [Benchmark]
    public int Edit()
    {
        placed = !placed;
        if (placed)
        {
            map.addBlock(0, 5, 120, 5);
        }
        else
        {
            map.deleteBlock(5, 120, 5);
        }

        map.updateRound(5, 120, 5);
        return map.records.Count;
    }

    /// <summary>What opening the world does with its journal: read both files and index the cells.</summary>
    [Benchmark]
    public int OpenJournal()
    {
        var records = data.ReadJournal(World, out _);
        var index = new EditIndex();
        index.Sync(records);
        return records.Count;
    }

    private void Build(Scene scene)
    {
        scene.CreateObject("Data").AddComponent(new Data());
        if (!withMap)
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
