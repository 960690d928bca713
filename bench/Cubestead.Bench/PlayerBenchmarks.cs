using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Bench;

/// <summary>
/// The chunk streaming pass right after the player crossed a chunk border going east, on the
/// shipped terrain: a column of chunks enters the load window (each generated with its new
/// neighbours and queued) and a column of spawned chunks leaves the keep window; at the
/// pause screen's nearest and farthest view, with terrain computed in place or ahead on workers.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerBenchmarks
{
    private const string World = "bench";
    private const float FrameTime = 1f / 60f;

    private string root = "";
    private Host host = null!;
    private Map map = null!;
    private Player player = null!;
    private bool withWorld;
    private float x = 8f;

    /// <summary>The load distance; the keep distance is 8 more, as on the pause screen.</summary>
    [Params(16, 64)]
    public int Distance { get; set; }

    /// <summary>Terrain worker threads; with them the pass takes grids computed since the last one.</summary>
    [Params(0, 2)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "cubestead-bench-" + Guid.NewGuid().ToString("N"));
        // No log sinks: the chunk lines would only pile up in memory.
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services, [new SceneDefinition("Bench", Build)]);
        host.LoadNow("Bench").Find("Data")!.GetRequiredComponent<Data>().NewWorld(World, "bench", 0.5f);
        services.Settings.Set(Map.WORLD_NAME_SETTING, World);
        withWorld = true;
        host.LoadNow("Bench");

        // Stand still while the first window spawns: the routines wait, only the spawn step runs.
        services.Clock.TimeScale = 0f;
        player.Transform.Position = new Vector3(x, 200f, 8f);
        player.loadDistance = Distance;
        player.unloadDistance = Distance + 8;
        player.startActive();
        SpawnAll();
    }

    /// <summary>One chunk further east, with everything queued so far standing as objects.</summary>
    [IterationSetup]
    public void CrossBorder()
    {
        SpawnAll();
        WaitForWorkers();
        x += Map.CHUNK_SIZE;
        player.Transform.Position = new Vector3(x, 200f, 8f);
    }

    [Benchmark]
    public int UpdateChunkPass()
    {
        player.UpdateChunkPass();
        return map.getBlocksToLoadCount();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    private void SpawnAll()
    {
        var idle = InputState.Idle(1280, 720);
        while (map.getBlocksToLoadCount() > 0)
        {
            host.Step(FrameTime, idle);
        }
    }

    // Between two border crossings at walking pace the workers have long finished.
    private void WaitForWorkers()
    {
        map.CollectPrepared();
        while (map.PreparingCount > 0)
        {
            Thread.Sleep(1);
            map.CollectPrepared();
        }
    }

    private void Build(Scene scene)
    {
        var data = scene.CreateObject("Data").AddComponent(new Data());
        if (!withWorld)
        {
            return;
        }

        map = scene.CreateObject("Map").AddComponent(new Map
        {
            data = data,
            shader = NoiseKernel.CreateProgram(),
            blocks = BlockTemplates.Create(),
            chunkGroup = scene.CreateObject("Chunks"),
            TerrainWorkerCount = Workers,
        });
        player = PlayerRig.Create(scene, map, data);
        PlayerRig.Stream(player);
    }
}
