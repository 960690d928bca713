using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Game.Tests.Players;

/// <summary>
/// A real world opened through Data and Map in a temporary save folder, with the player built by
/// its rig, on a headless host. By default the terrain is flat (noise layers of zero amplitude,
/// every column 10.5 high), so blocks fill y 0 to 10 and the floor's top lies at 10.5; with
/// <c>flat: false</c> the shipped noise settings shape it.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const string WorldName = "Walk";
    public const float FloorTop = 10.5f;
    public const int FloorY = 10;
    public const float FrameTime = 1f / 60f;

    private const string SetupScene = "Setup";
    private const string WorldScene = "World";

    private const string FlatNoise =
        "{\"height1\":{\"min\":10.5,\"max\":10.5,\"q\":64.0,\"error\":{\"min\":0.0,\"max\":0.0,\"q\":8.0}},"
        + "\"height2\":{\"min\":0.0,\"max\":0.0,\"q\":64.0,\"error\":{\"min\":0.0,\"max\":0.0,\"q\":8.0}},"
        + "\"height3\":{\"min\":0.0,\"max\":0.0,\"q\":64.0,\"error\":{\"min\":0.0,\"max\":0.0,\"q\":8.0}},"
        + "\"precipitation\":{\"min\":0.5,\"max\":0.5,\"q\":64.0,\"error\":{\"min\":0.0,\"max\":0.0,\"q\":8.0}},"
        + "\"soil\":{\"min\":0.5,\"max\":0.5,\"q\":64.0,\"error\":{\"min\":0.0,\"max\":0.0,\"q\":8.0}},"
        + "\"grassPeak\":{\"min\":80.0,\"max\":80.0,\"q\":64.0,\"error\":{\"min\":0.0,\"max\":0.0,\"q\":8.0}}}";

    private readonly int terrainWorkers;

    public PlayerWorld(bool flat = true, int screenWidth = 1920, int screenHeight = 1080, int terrainWorkers = 0)
    {
        this.terrainWorkers = terrainWorkers;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Root = Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(Root, "save");
        Directory.CreateDirectory(DataPath + StoragePaths.CONFIG_FOLDER);
        if (flat)
        {
            File.WriteAllText(DataPath + StoragePaths.NOISE_FILE, FlatNoise);
        }

        Services = new Services(new Log(LogLines), new DataFolder(DataPath), PackagedFiles.BesideExecutable(), Files, Platform);
        Host = new Host(Services, [new SceneDefinition(SetupScene, BuildSetup), new SceneDefinition(WorldScene, BuildWorld)]);
        var setup = Host.LoadNow(SetupScene);
        setup.Find("Data")!.GetRequiredComponent<Data>().NewWorld(WorldName, "", 1f);
        Services.Settings.Set(Map.WORLD_NAME_SETTING, WorldName);
        var scene = Host.LoadNow(WorldScene);
        if (scene.Failures.Count > 0)
        {
            throw new InvalidOperationException("the world scene failed to start: " + scene.Failures[0].Error);
        }
    }

    public string Root { get; }

    public string DataPath { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public MemorySink LogLines { get; } = new();

    public RecordingFileSystem Files { get; } = new();

    public HeadlessPlatform Platform { get; } = new();

    public Services Services { get; }

    public Host Host { get; }

    public Scene Scene => Host.Scene!;

    public Clock Clock => Services.Clock;

    public Player Player { get; private set; } = null!;

    public Map Map { get; private set; } = null!;

    public Data Data { get; private set; } = null!;

    public RenderSettings Render { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public Camera Camera => Player.cam.GetRequiredComponent<Camera>();

    public Vector3 Position => Player.Transform.Position;

    public string PlayerFile => DataPath + StoragePaths.WORLDS_FOLDER + "/" + WorldName + StoragePaths.PLAYER_FILE;

    /// <summary>
    /// Opens the world as the scene controller would: places the player, starts streaming and
    /// autosave, lets the spawn queue empty with the clock stopped, then restores the state.
    /// </summary>
    public void Open(Vector3 position, Vector3 rotation = default, bool flying = false, PlayerInfo? stored = null)
    {
        Player.Transform.Position = position;
        Player.storedInfo = stored;
        Player.startActive();
        Settle();
        Player.initConfig(new PlayerInfo(position, rotation, Vector3.Zero, flying));
    }

    /// <summary>Spawns every queued block with the clock stopped, so nothing moves meanwhile.</summary>
    public void Settle()
    {
        var scale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        while (Map.getBlocksToLoadCount() > 0)
        {
            Host.Step(FrameTime, Idle);
        }

        Host.Step(FrameTime, Idle);
        Clock.TimeScale = scale;
    }

    public InputState Idle => InputState.Idle(ScreenWidth, ScreenHeight);

    public ScriptedInput Script() => new(ScreenWidth, ScreenHeight);

    /// <summary>Idle frames of 1/60 s for about this much game time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Host.Step(FrameTime, Idle);
        }
    }

    /// <summary>Plays a script to its end, one frame of 1/60 s per scripted frame.</summary>
    public void Play(ScriptedInput script, Action? afterEachFrame = null) => Play(script, _ => afterEachFrame?.Invoke());

    /// <summary>Plays a script to its end, calling back after each frame with the frame's index.</summary>
    public void Play(ScriptedInput script, Action<int> afterFrame)
    {
        var tracker = new InputTracker(script);
        for (var frame = 0; !script.Finished; frame++)
        {
            Host.Step(FrameTime, tracker.Next());
            afterFrame(frame);
        }
    }

    /// <summary>The pixel where a world point appears to the player's camera.</summary>
    public Vector2 PixelOf(Vector3 world)
    {
        var camera = Camera;
        camera.ScreenWidth = ScreenWidth;
        camera.ScreenHeight = ScreenHeight;
        var screen = camera.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }

    public int BlockAt(int x, int y, int z) => Map.getBlock(x, y, z);

    public void Dispose()
    {
        Host.Shutdown();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static void BuildSetup(Scene scene) => scene.CreateObject("Data").AddComponent(new Data());

    private void BuildWorld(Scene scene)
    {
        Data = scene.CreateObject("Data").AddComponent(new Data());
        Canvas = scene.CreateObject(Canvas.DefaultName).AddComponent(new Canvas());
        Map = scene.CreateObject("Map").AddComponent(new Map
        {
            data = Data,
            shader = NoiseKernel.CreateProgram(),
            blocks = BlockTemplates.Create(),
            TerrainWorkerCount = terrainWorkers,
        });
        Map.chunkGroup = scene.CreateObject("Chunks");
        Render = scene.CreateObject("View").AddComponent(new RenderSettings(Map, BlockAtlas.Build()));
        Player = PlayerRig.Create(scene, Map, Data);
        PlayerRig.Stream(Player);
        PlayerRig.CreateControls(scene, Canvas.Transform, Player);
        Player.renderSettings = Render;
    }
}
