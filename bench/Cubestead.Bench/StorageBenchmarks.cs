/*
 * Measures saving the player and a journal of 10,000 edits, first as whole saves through Data,
 * then split into building the text and replacing a file. Setup creates one world in a temporary
 * folder and fixed inputs that the benchmarks only read, so each call saves the same content. The
 * text benchmarks share one writer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Bench;

/// <summary>The two saves made during play: the autosave of the player and the whole journal's rewrite.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StorageBenchmarks
{
    private const string World = "bench";

    private string root = "";
    private Host host = null!;
    private Data data = null!;
    private List<EditRecord> journal = [];
    private readonly JsonTextWriter text = new();
    private readonly byte[] small = new byte[200];
    private PlayerInfo player;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "cubestead-bench-" + Guid.NewGuid().ToString("N"));
        var services = new Services(new Log(), new DataFolder(root), new PackagedFiles(Path.Combine(root, "assets")), new RealFileSystem(), new HeadlessPlatform());
        // The scene builder assigns the data field while LoadNow runs, so the scene must be loaded
        // before NewWorld is called on it.
        host = new Host(services, [new SceneDefinition("Bench", scene => data = scene.CreateObject("Data").AddComponent(new Data()))]);
        host.LoadNow("Bench");
        data.NewWorld(World, "bench", 0.5f);

        // The fixed seed gives the same journal each run. Upper bounds are exclusive, so blocks
        // run from -1 to 3 and y from 0 to 255.
        var random = new Random(7);
        journal = new List<EditRecord>(10_000);
        for (var i = 0; i < 10_000; i++)
        {
            journal.Add(new EditRecord(random.Next(-1, 4), random.Next(-5000, 5000), random.Next(0, 256), random.Next(-5000, 5000)));
        }

        player = new PlayerInfo(new Vector3(-123.456f, 71.5f, 9876.125f), new Vector3(12.5f, 359.25f, 0f), new Vector3(0.1f, -9.81f, 3.3f), false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark]
    public void SavePlayerInfo() => data.SavePlayerInfo(World, player);

    [Benchmark]
    public void SaveBlockEdit() => data.SaveBlockEdit(World, journal);

    // The two texts alone, and the replace of a small file alone: where a save's time goes.
    [Benchmark]
    public int PlayerText()
    {
        // Without the reset the reused writer would still hold the previous call's text, and the
        // length would cover more than one save.
        text.Reset();
        Data.WritePlayer(text, player);
        return text.Length;
    }

    [Benchmark]
    public int JournalText()
    {
        text.Reset();
        Data.WriteJournal(text, journal);
        return text.Length;
    }

    [Benchmark]
    public void ReplaceSmallFile() => AtomicFile.Replace(new RealFileSystem(), Path.Combine(root, "small.json"), small);
}
