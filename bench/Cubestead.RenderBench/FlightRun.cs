using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.RenderBench;

/// <summary>
/// Frame times of the real Game scene while the player flies east at 20 blocks a second of game
/// time, looking level ahead and keeping a clearance over the ground, crossing a chunk border about
/// every 0.8 s: median, p99 and worst frame, the collections after the warm-up, the process's
/// resident memory and the managed heap.
/// </summary>
internal static class FlightRun
{
    private const float Speed = 20f;
    /// <summary>
    /// Long enough to fly across the widest load and keep window once (11 chunks at 20 blocks a
    /// second is 8.8 s): until then the objects made while loading are still dying, and their
    /// promotion is a one-time cost of entering a world, not of steady flight.
    /// </summary>
    private const float WarmUpSeconds = 10f;

    // The eye rides this high over the highest ground just ahead. A fixed height would leave the
    // loaded terrain out of sight below the fog, and a frame without far view would draw nothing.
    private const float Clearance = 10f;
    private const int LookAhead = 24;
    private const int StripHalfWidth = 2;
    private const float ClimbGain = 2f;
    private const float MaxClimb = 16f;

    /// <summary>
    /// One run per view distance, far view (0 is off) and light (on, or off: everything in full
    /// daylight), in a new world of each type in turn, the types taken in turn again each round;
    /// with more than one type, each config's median beside the first type's, round by round.
    /// </summary>
    public static int Run(int[] distances, int[] farViews, float measuredSeconds, int width, int height, bool[] lights, WorldType[] types, int rounds)
    {
        var medians = new Dictionary<(WorldType Type, string Config), List<double>>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var type in types)
            {
                var code = Run(distances, farViews, measuredSeconds, width, height, lights, type, (config, median) =>
                {
                    if (!medians.TryGetValue((type, config), out var list))
                    {
                        medians[(type, config)] = list = [];
                    }

                    list.Add(median);
                });
                if (code != 0)
                {
                    return code;
                }
            }
        }

        foreach (var type in types.Skip(1))
        {
            foreach (var ((first, config), baseline) in medians.Where(m => m.Key.Type == types[0]))
            {
                if (medians.TryGetValue((type, config), out var these))
                {
                    var ratios = these.Zip(baseline, (a, b) => a / b).ToArray();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{type} beside {first}, {config}: median {string.Join(", ", these.Select(m => m.ToString("F2", CultureInfo.InvariantCulture)))} ms beside {string.Join(", ", baseline.Select(m => m.ToString("F2", CultureInfo.InvariantCulture)))} ms, {string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))}x round by round"));
                }
            }
        }

        return 0;
    }

    private static int Run(int[] distances, int[] farViews, float measuredSeconds, int width, int height, bool[] lights, WorldType type, Action<string, double> median)
    {
        var runs = new List<(int Distance, int Far, bool Light)>();
        foreach (var distance in distances)
        {
            foreach (var far in farViews)
            {
                if (far == 0 || Array.IndexOf(SettingLimits.FarDistances, far) >= 0)
                {
                    foreach (var light in lights)
                    {
                        runs.Add((distance, far, light));
                    }
                }
                else
                {
                    Console.WriteLine("far view " + far + ": not offered, skipped");
                }
            }
        }

        Console.WriteLine("world type " + type);
        return runs.Count == 0 ? 1 : GameRun.InNewWorld(root => Measure(root, runs, measuredSeconds, width, height, median), type);
    }

    private static int Measure(string root, List<(int Distance, int Far, bool Light)> runs, float measuredSeconds, int width, int height, Action<string, double> median)
    {
        var (services, host, platform, window) = GameRun.OpenGame(root, width, height);
        using var watch = new GcWatch();
        using var steal = new HostSteal();
        var results = new List<string>();
        var times = new List<double>(4096);
        var stolen = new List<double>(4096);
        var triangles = new List<int>(4096);
        var farTiles = new List<int>(4096);
        var farTriangles = new List<int>(4096);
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
        var ground = new GroundAhead();
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var queued = 0;
        var measuredFrom = 0f;
        var workedFrom = ThreadCpu.Read();
        services.Settings.Set(Preferences.ViewDistanceEntry.Key, Text(runs[0].Distance));
        services.Settings.Set(Preferences.FarViewEntry.Key, Text(runs[0].Far));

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
            if (!flying && host.Scene?.Find("Map")?.GetComponent<Map>() is { } map)
            {
                // From the map's first frame, so no chunk is meshed the other way.
                map.LightOn = runs[run].Light;
            }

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
                stolen.Clear();
                triangles.Clear();
                farTiles.Clear();
                farTriangles.Clear();
                lowest = float.MaxValue;
                highest = float.MinValue;
                queued = 0;
                player.SetFlying(true);
                var start = player.Transform.Position;
                ground.Read(player.map, (int)MathF.Floor(start.X), (int)MathF.Round(start.Z), (int)(Speed * (WarmUpSeconds + measuredSeconds)) + 64);
                player.Transform.Position = start with { Y = EyeTarget(ground, start.X) - PlayerRig.EYE_HEIGHT };
                player.Look(new Vector3(0f, 90f, 0f));
                lastChunk = Chunk(player);
            }

            // The player's own motion step carries it, collisions included; the climb eases towards
            // the wanted height, and looking ahead starts it before a hill, not in it.
            var at = player.Transform.Position;
            var eye = at.Y + PlayerRig.EYE_HEIGHT;
            var climb = Math.Clamp((EyeTarget(ground, at.X) - eye) * ClimbGain, -MaxClimb, MaxClimb);
            player.SetVelocity(new Vector3(Speed, climb, 0f));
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
                workedFrom = ThreadCpu.Read();
                steal.SinceLast();
                borders = 0;
                measuredFrom = at.X;
            }
            else if (before >= WarmUpSeconds)
            {
                times.Add(elapsed);
                stolen.Add(steal.SinceLast());
                triangles.Add(window.Renderer!.TrianglesDrawn);
                farTiles.Add(window.Renderer.FarTilesDrawn);
                farTriangles.Add(window.Renderer.FarTrianglesDrawn);
                queued = Math.Max(queued, player.map.getBlocksToLoadCount());
                var above = eye - ground.Below(at.X);
                lowest = MathF.Min(lowest, above);
                highest = MathF.Max(highest, above);
            }

            if (flown < WarmUpSeconds + measuredSeconds)
            {
                return;
            }

            var (distance, far, light) = runs[run];
            // The causes first: the report's own full collection comes after them.
            var causes = watch.Summary();
            median("view " + Text(distance) + ", far " + (far == 0 ? "off" : Text(far)) + ", light " + (light ? "on" : "off"), times.Order().ElementAt(times.Count / 2));
            results.Add((light ? "light on, " : "light off, ") + Report(distance, far, width, height, times, borders, collectionsAtStart, allocatedAtStart, pausedAtStart, loadSeconds, loadedHeap, loadedLive)
                + "; triangles drawn, median " + Text(Median(triangles)) + " (far tiles " + Text(Median(farTiles)) + " with " + Text(Median(farTriangles)) + ")"
                + string.Create(CultureInfo.InvariantCulture, $"; measured from x {measuredFrom:F0} to {at.X:F0}; eye {lowest:F1} to {highest:F1} blocks over the ground below; at most {queued} blocks waiting for their objects")
                + "; gen1/gen2 collections by cause: " + causes
                + "; processor ms per frame: " + ThreadCpu.PerFrame(workedFrom, ThreadCpu.Read(), times.Count)
                + "; taken by the host, processor ms per frame: " + (steal.Available ? HostSteal.Summary(times, stolen) : "not measured"));
            run++;
            flying = false;
            if (run < runs.Count)
            {
                services.Settings.Set(Preferences.ViewDistanceEntry.Key, Text(runs[run].Distance));
                services.Settings.Set(Preferences.FarViewEntry.Key, Text(runs[run].Far));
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

    private static float EyeTarget(GroundAhead ground, float x) => ground.HighestAhead(x, LookAhead) + Clearance;

    private static int Median(List<int> values) => values.Order().ElementAt(values.Count / 2);

    private static int Chunk(Player player) => (int)MathF.Floor(player.Transform.Position.X / 16f);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);


    private static string Report(int distance, int far, int width, int height, List<double> times, int borders, int[] collectionsAtStart, long[] allocatedAtStart, TimeSpan pausedAtStart, double loadSeconds, long loadedHeap, long loadedLive)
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
            $"flight, view distance {distance,3}, far view {(far == 0 ? "off" : Text(far))}, {width} x {height}: {sorted.Length} frames over {borders} chunk borders, "
            + $"median {median:F2} ms, p99 {p99:F2} ms ({p99 / median:F2}x median), max {sorted[^1]:F2} ms; "
            + $"collections after warm-up gen0 {gen0}, gen1 {gen1}, gen2 {gen2}, allocated {allThreads:F1} MB ({mainThread:F1} MB on the main thread), paused {paused:F1} ms; resident {resident:F0} MB, managed heap {heap:F1} MB, {live:F1} MB of it live "
            + $"(once loaded {loadedLive / (1024.0 * 1024.0):F1} MB live, {loadedHeap / (1024.0 * 1024.0):F1} MB before a collection; loaded in {loadSeconds:F1} s)");
    }

    /// <summary>
    /// The surface along the flight's line, read from the map's height noise before the flight so
    /// that no frame pays for it: the highest column across a narrow strip at each x, the sea's
    /// surface where that is higher.
    /// </summary>
    private sealed class GroundAhead
    {
        private float[] surface = [];
        private int firstX;

        public void Read(Map map, int x0, int z, int length)
        {
            firstX = x0 - Map.CHUNK_SIZE;
            surface = new float[length + Map.CHUNK_SIZE];
            var fields = new Dictionary<(int, int), float[,]>();
            var seedBits = NaturalHash.SeedBits(map.sNoise.seed);
            for (var i = 0; i < surface.Length; i++)
            {
                var x = firstX + i;
                for (var dz = -StripHalfWidth; dz <= StripHalfWidth; dz++)
                {
                    var chunk = (x >> 4, (z + dz) >> 4);
                    if (!fields.TryGetValue(chunk, out var heights))
                    {
                        heights = map.sNoise.height(chunk.Item1, chunk.Item2);
                        fields.Add(chunk, heights);
                    }

                    var ground = map.WorldType == WorldType.Natural ? NaturalGround(map, seedBits, x, z + dz) : MathF.Ceiling(heights[x & 15, (z + dz) & 15]);
                    surface[i] = MathF.Max(surface[i], ground);
                }
            }
        }

        public float Below(float x) => surface[Index(x)];

        // Over a natural world the eye keeps above the sea, where the far view is drawn, and above the treetops.
        private static float NaturalGround(Map map, int seedBits, int x, int z)
        {
            var column = NaturalRules.Column(map.sNoise, x, z);
            return Math.Max(Math.Max(column.Top, NaturalRules.SeaLevel), NaturalTrees.CrownOver(column, seedBits, x, z));
        }

        public float HighestAhead(float x, int ahead)
        {
            var from = Index(x - 2f);
            var to = Index(x + ahead);
            var highest = 0f;
            for (var i = from; i <= to; i++)
            {
                highest = MathF.Max(highest, surface[i]);
            }

            return highest;
        }

        private int Index(float x) => Math.Clamp((int)MathF.Floor(x) - firstX, 0, surface.Length - 1);
    }
}
