using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.RenderBench;

/// <summary>
/// Frame times of the real Game scene while the player flies east in a straight line at 20 blocks
/// a second of game time, crossing a chunk border about every 0.8 s: median, p99 and worst frame,
/// the collections after the warm-up, the process's resident memory and the managed heap.
/// </summary>
internal static class FlightRun
{
    private const float Speed = 20f;
    private const float FlightHeight = 160f;
    /// <summary>
    /// Long enough to fly across the widest load and keep window once (11 chunks at 20 blocks a
    /// second is 8.8 s): until then the objects made while loading are still dying, and their
    /// promotion is a one-time cost of entering a world, not of steady flight.
    /// </summary>
    private const float WarmUpSeconds = 10f;

    /// <summary>One run per view distance and far view (0 is off).</summary>
    public static int Run(int[] distances, int[] farViews, float measuredSeconds)
    {
        var runs = new List<(int Distance, int Far)>();
        foreach (var distance in distances)
        {
            foreach (var far in farViews)
            {
                if (far == 0 || Array.IndexOf(FarTerrain.Distances, far) >= 0)
                {
                    runs.Add((distance, far));
                }
                else
                {
                    Console.WriteLine("far view " + far + ": not offered, skipped");
                }
            }
        }

        return runs.Count == 0 ? 1 : GameRun.InNewWorld(root => Measure(root, runs, measuredSeconds));
    }

    private static int Measure(string root, List<(int Distance, int Far)> runs, float measuredSeconds)
    {
        var (services, host, platform, window) = GameRun.OpenGame(root);
        using var watch = new GcWatch();
        var results = new List<string>();
        var times = new List<double>(4096);
        var triangles = new List<int>(4096);
        var clock = Stopwatch.StartNew();
        var loadStarted = Stopwatch.StartNew();
        var run = 0;
        var flying = false;
        var flown = 0f;
        var borders = 0;
        var lastChunk = 0;
        var loadedHeap = 0L;
        var loadedLive = 0L;
        var loadSeconds = 0.0;
        int[] collectionsAtStart = [0, 0, 0];
        long[] allocatedAtStart = [0, 0];
        var pausedAtStart = TimeSpan.Zero;
        services.Settings.Set(GameScene.VIEW_DISTANCE_SETTING, Text(runs[0].Distance));
        services.Settings.Set(FarTerrain.FAR_VIEW_SETTING, Text(runs[0].Far));

        // Made once: a closure made every frame would count in the allocations measured.
        Action loaded = () =>
        {
            loadSeconds = loadStarted.Elapsed.TotalSeconds;
            loadedHeap = GC.GetTotalMemory(forceFullCollection: false);
            // Before the warm-up, so this collection is not among those counted after it.
            loadedLive = GC.GetTotalMemory(forceFullCollection: true);
        };

        window.FrameDone = _ =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (GameRun.Playing(host, services, loaded) is not var (manager, player))
            {
                return;
            }

            if (!flying)
            {
                flying = true;
                flown = 0f;
                borders = 0;
                times.Clear();
                triangles.Clear();
                player.isFlying = true;
                player.Transform.Position = player.Transform.Position with { Y = FlightHeight };
                lastChunk = Chunk(player);
            }

            // The player's own motion step carries it, collisions included.
            player.velocity = new Vector3(Speed, 0f, 0f);
            var before = flown;
            flown += services.Clock.FrameTime;
            if (Chunk(player) != lastChunk)
            {
                lastChunk = Chunk(player);
                borders++;
            }

            if (before < WarmUpSeconds && flown >= WarmUpSeconds)
            {
                collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
                allocatedAtStart = [GC.GetAllocatedBytesForCurrentThread(), GC.GetTotalAllocatedBytes()];
                pausedAtStart = GC.GetTotalPauseDuration();
                watch.Start();
                borders = 0;
            }
            else if (before >= WarmUpSeconds)
            {
                times.Add(elapsed);
                triangles.Add(window.Renderer!.TrianglesDrawn);
            }

            if (flown < WarmUpSeconds + measuredSeconds)
            {
                return;
            }

            var (distance, far) = runs[run];
            // The causes first: the report's own full collection comes after them.
            var causes = watch.Summary();
            results.Add(Report(distance, far, times, borders, collectionsAtStart, allocatedAtStart, pausedAtStart, loadSeconds, loadedHeap, loadedLive) + "; triangles drawn, median " + Text(triangles.Order().ElementAt(triangles.Count / 2)) + "; gen1/gen2 collections by cause: " + causes);
            run++;
            flying = false;
            if (run < runs.Count)
            {
                services.Settings.Set(GameScene.VIEW_DISTANCE_SETTING, Text(runs[run].Distance));
                services.Settings.Set(FarTerrain.FAR_VIEW_SETTING, Text(runs[run].Far));
                loadStarted.Restart();
                manager.BackHome();
            }
            else
            {
                platform.Quit();
            }
        };

        var code = window.Run(GameScene.NAME);
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }

        return code;
    }

    private static int Chunk(Player player) => (int)MathF.Floor(player.Transform.Position.X / 16f);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);


    private static string Report(int distance, int far, List<double> times, int borders, int[] collectionsAtStart, long[] allocatedAtStart, TimeSpan pausedAtStart, double loadSeconds, long loadedHeap, long loadedLive)
    {
        var paused = (GC.GetTotalPauseDuration() - pausedAtStart).TotalMilliseconds;
        var mainThread = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart[0]) / (1024.0 * 1024.0);
        var allThreads = (GC.GetTotalAllocatedBytes() - allocatedAtStart[1]) / (1024.0 * 1024.0);
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        var gen0 = GC.CollectionCount(0) - collectionsAtStart[0];
        var gen1 = GC.CollectionCount(1) - collectionsAtStart[1];
        var gen2 = GC.CollectionCount(2) - collectionsAtStart[2];
        using var process = Process.GetCurrentProcess();
        var resident = process.WorkingSet64 / (1024.0 * 1024.0);
        var heap = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
        // After the measured flight, so the collection it forces counts in no figure above.
        var live = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        return string.Create(CultureInfo.InvariantCulture,
            $"flight, view distance {distance,3}, far view {(far == 0 ? "off" : Text(far))}: {sorted.Length} frames over {borders} chunk borders, "
            + $"median {median:F2} ms, p99 {p99:F2} ms ({p99 / median:F2}x median), max {sorted[^1]:F2} ms; "
            + $"collections after warm-up gen0 {gen0}, gen1 {gen1}, gen2 {gen2}, allocated {allThreads:F1} MB ({mainThread:F1} MB on the main thread), paused {paused:F1} ms; resident {resident:F0} MB, managed heap {heap:F1} MB, {live:F1} MB of it live "
            + $"(once loaded {loadedLive / (1024.0 * 1024.0):F1} MB live, {loadedHeap / (1024.0 * 1024.0):F1} MB before a collection; loaded in {loadSeconds:F1} s)");
    }
}
