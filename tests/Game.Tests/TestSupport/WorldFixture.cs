using System.Globalization;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>
/// A world opened headless in a temporary save folder: a scene holding Data, then a chunk parent
/// object "Chunks", then the world map with the block templates and the noise kernel.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public const string WorldName = "w";

    private readonly bool withMap;
    private readonly int terrainWorkers;

    /// <param name="noiseJson">noise.json for the save folder; null keeps the one that ships.</param>
    /// <param name="journal">blocks.json for the world; null keeps a new world's empty journal.</param>
    /// <param name="terrainWorkers">threads that compute terrain ahead; 0 computes it in place.</param>
    /// <param name="files">the file system under the save folder; null is the real one.</param>
    /// <param name="seed">the new world's seed.</param>
    public WorldFixture(string? noiseJson = null, string? journal = null, Func<Template[]>? templates = null, int terrainWorkers = 0, IFileSystem? files = null, float seed = 0.5f)
    {
        this.terrainWorkers = terrainWorkers;
        Templates = templates ?? BlockTemplates.Create;
        Storage = new DataFixture(files, Build);
        Storage.Data.NewWorld(WorldName, "", seed);
        if (noiseJson is not null)
        {
            Storage.WriteFile(Storage.DataPath + StoragePaths.NOISE_FILE, noiseJson);
        }

        if (journal is not null)
        {
            Storage.WriteFile(JournalPath, journal);
        }

        Storage.Services.Settings.Set(Map.WORLD_NAME_SETTING, WorldName);
        withMap = true;
        Reopen();
    }

    public DataFixture Storage { get; }

    public Func<Template[]> Templates { get; }

    public Map Map { get; private set; } = null!;

    public SceneObject Chunks { get; private set; } = null!;

    public MemorySink Log => Storage.LogLines;

    /// <summary>What the log held when the map had just opened the world.</summary>
    public IReadOnlyList<string> OpeningLog { get; private set; } = [];

    public string JournalPath => Storage.WorldFile(WorldName, "blocks.json");

    /// <summary>
    /// noise.json whose layers are all flat (k = 0): every column has height h, soil depth s and
    /// grass peak g.
    /// </summary>
    public static string FlatNoise(float h, float s, float g) =>
        "{" + Layer("height1", h, 0f) + "," + Layer("height2", 0f, 0f) + "," + Layer("height3", 0f, 0f) + ","
        + Layer("precipitation", 0.5f, 0f) + "," + Layer("soil", s, 0f) + "," + Layer("grassPeak", g, 0f) + "}";

    /// <summary>A new scene over the same folder, as re-entering the world would make.</summary>
    public void Reopen()
    {
        Storage.Reload();
        Chunks = Storage.Scene.Find("Chunks")!;
        Map = Storage.Scene.Find("Map")!.GetRequiredComponent<Map>();
        OpeningLog = [.. Log.Lines];
        Log.Clear();
    }

    public void Frame() => Storage.Host.Step(1f / 60f, InputState.Idle(1280, 720));

    /// <summary>Steps frames until the spawn queue is empty.</summary>
    public void DrainQueue()
    {
        for (var guard = 0; Map.getBlocksToLoadCount() > 0; guard++)
        {
            Assert.True(guard < 10_000, "the spawn queue never drained");
            Frame();
        }
    }

    public Transform Group(int cx, int cz) => Chunks.Transform.FindChild("chunk(" + cx + "," + cz + ")")
        ?? throw new InvalidOperationException("no group for chunk " + cx + "," + cz);

    /// <summary>The block object standing at a cell, found by its name under its chunk's group.</summary>
    public SceneObject? BlockAt(int x, int y, int z) =>
        Group(x >> 4, z >> 4).FindChild("(" + x + "," + y + "," + z + ")")?.Object;

    /// <summary>Waits until every terrain job asked for has come back to the map.</summary>
    public void WaitForWorkers() => WaitForWorkers(Map);

    public static void WaitForWorkers(Map map)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        map.CollectPrepared();
        while (map.PreparingCount > 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the terrain workers never finished");
            Thread.Sleep(1);
            map.CollectPrepared();
        }
    }

    public void Dispose() => Storage.Dispose();

    private static string Layer(string name, float value, float error) =>
        "\"" + name + "\":{\"min\":" + F(value) + ",\"max\":" + F(value) + ",\"q\":1.0,\"error\":{\"min\":" + F(error) + ",\"max\":" + F(error) + ",\"q\":1.0}}";

    private static string F(float value) => value.ToString("0.0######", CultureInfo.InvariantCulture);

    private void Build(Scene scene, Data data)
    {
        if (!withMap)
        {
            return;
        }

        var chunks = scene.CreateObject("Chunks");
        scene.CreateObject("Map").AddComponent(new Map
        {
            data = data,
            shader = NoiseKernel.CreateProgram(),
            blocks = Templates(),
            chunkGroup = chunks,
            TerrainWorkerCount = terrainWorkers,
        });
    }
}
