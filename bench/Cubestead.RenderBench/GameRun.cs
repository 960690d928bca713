using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Raylib;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.RenderBench;

/// <summary>
/// Frame times of the real Game scene in a window: a new world over a temporary save folder,
/// opened at each view distance in turn; frames are timed once the spawn queue is empty and
/// the player stands on the ground, while the view turns a full circle.
/// </summary>
internal static class GameRun
{
    private const string World = "bench";
    private const int WarmUpFrames = 90;
    private const int MeasuredFrames = 360;

    public static int Run(int[] distances, int width = 1280, int height = 720) => InNewWorld(root => Measure(root, distances, width, height));

    /// <summary>Runs a measurement over a new world in a temporary save folder, removed afterwards.</summary>
    internal static int InNewWorld(Func<string, int> measure, WorldType type = WorldType.Classic)
    {
        var root = Path.Combine(Path.GetTempPath(), "cubestead-renderbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            CreateWorld(root, type);
            return measure(root);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The real program's scenes over the save folder, in a window of the given size (1280 x 720 unless told) without vsync, entering the world.</summary>
    internal static (Services Services, Host Host, RaylibPlatform Platform, WindowHost Window) OpenGame(string root, int width = 1280, int height = 720)
    {
        var platform = new RaylibPlatform();
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), platform);
        services.Settings.Set(EventSystem.WORLD_NAME_SETTING, World);
        var host = new Host(services, GameScenes.All());
        var window = new WindowHost(host, platform, new WindowOptions { Width = width, Height = height, VSync = false, Resizable = false });
        return (services, host, platform, window);
    }

    /// <summary>
    /// The world scene's manager and player once the world is open and being played; null while the
    /// menu, the loading screen and the switch to play go by. <paramref name="locking"/> runs just
    /// before play starts.
    /// </summary>
    internal static (GameManager Manager, Player Player)? Playing(Host host, Services services, Action? locking = null)
    {
        var scene = host.Scene!;
        if (scene.Name == StartScene.NAME)
        {
            services.Scenes.Load(GameScene.NAME);
            return null;
        }

        var manager = scene.Find("GameManager")?.GetComponent<GameManager>();
        var player = scene.Find(PlayerRig.PLAYER_NAME)?.GetComponent<Player>();
        if (manager is null || player is null || manager.LoadingUI.ActiveSelf)
        {
            return null;
        }

        if (!manager.MouseLocked)
        {
            locking?.Invoke();
            manager.LockMouse();
            return null;
        }

        return (manager, player);
    }

    private static void CreateWorld(string root, WorldType type)
    {
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        var host = new Host(services, [new SceneDefinition("Create", scene => scene.CreateObject("Data").AddComponent(new Data()))]);
        var data = host.LoadNow("Create").Find("Data")!.GetRequiredComponent<Data>();
        data.NewWorld(World, World, EventSystem.alea(World), type);
        host.Shutdown();
    }

    private static int Measure(string root, int[] distances, int width, int height)
    {
        var (services, host, platform, window) = OpenGame(root, width, height);
        var results = new List<string>();
        var times = new double[MeasuredFrames];
        var triangles = new long[MeasuredFrames];
        var clock = Stopwatch.StartNew();
        var run = 0;
        var settled = -1;
        var allocatedAtStart = 0L;
        var loadStarted = Stopwatch.StartNew();
        services.Settings.Set(Preferences.ViewDistanceEntry.Key, Text(distances[0]));
        // The loaded area alone, comparable with earlier runs; flight's far= runs measure the horizon.
        services.Settings.Set(Preferences.FarViewEntry.Key, "0");

        window.FrameDone = _ =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (Playing(host, services) is not var (manager, player))
            {
                return;
            }

            if (settled < 0)
            {
                // Measure from the ground: a new world starts high in the sky.
                if (player.controller.CollisionFlags.HasFlag(CollisionFlags.Below))
                {
                    settled = 0;
                    Console.Error.WriteLine("view distance " + distances[run] + ": ready " + loadStarted.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture) + " s after the scene load");
                }

                return;
            }

            var measuring = settled - WarmUpFrames;
            if (measuring == 0)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }

            if (measuring >= 0 && measuring < MeasuredFrames)
            {
                times[measuring] = elapsed;
                triangles[measuring] = window.Renderer!.TrianglesDrawn;
            }

            settled++;
            measuring = settled - WarmUpFrames;
            player.Look(new Vector3(12f, 360f * Math.Clamp(measuring, 0, MeasuredFrames) / MeasuredFrames, 0f));
            if (measuring == MeasuredFrames)
            {
                results.Add(Report(distances[run], width, height, times, triangles) + ", allocated on the main thread " + (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) + " bytes");
                run++;
                settled = -1;
                if (run < distances.Length)
                {
                    services.Settings.Set(Preferences.ViewDistanceEntry.Key, Text(distances[run]));
                    loadStarted.Restart();
                    manager.BackHome();
                }
                else
                {
                    platform.Quit();
                }
            }
        };

        // The menu is passed straight through: every return to it enters the world again.
        var code = window.Run(GameScene.NAME);
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }

        return code;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Report(int distance, int width, int height, double[] times, long[] triangles) =>
        string.Create(CultureInfo.InvariantCulture, $"game, view distance {distance,3}, {width} x {height}: {Program.Frames(times, triangles)}");
}
