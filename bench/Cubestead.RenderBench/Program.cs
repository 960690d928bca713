using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Raylib;
using Cubestead.World;

namespace Cubestead.RenderBench;

/// <summary>
/// Frame times of the world renderer in a real 1280 x 720 window, vsync off, for the view
/// distances given (16 and 64 by default). The camera turns a full circle while frames are
/// timed, so every direction counts. Run under a display (Xvfb works): it prints medians.
/// With "game" first, the real Game scene is measured instead (see <see cref="GameRun"/>); with
/// "flight", the real Game scene while the player flies across chunk borders (see <see cref="FlightRun"/>);
/// with "create", the time from Create on the new-world form to the paused world (see <see cref="CreateRun"/>).
/// "type=Natural" makes the flight's or the creation's world natural; the flight takes a list,
/// "type=Classic,Natural", and flies a world of each type in turn, "rounds=N" times, beside the first.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 90;
    private const int MeasuredFrames = 360;

    public static int Main(string[] args)
    {
        if (CreateRun.IsOnce(args))
        {
            return CreateRun.Once(int.Parse(args[1], CultureInfo.InvariantCulture), Enum.Parse<WorldType>(args[2]));
        }

        if (args.Length > 0 && args[0] == "create")
        {
            // create [view distances...] [runs=N] [type=Classic|Natural]
            var count = args.Skip(1).FirstOrDefault(a => a.StartsWith("runs=", StringComparison.Ordinal));
            var runs = count is null ? 5 : int.Parse(count[5..], CultureInfo.InvariantCulture);
            var type = WorldTypeArgument(args, out var typeArgument);
            var views = args.Skip(1).Where(a => a != count && a != typeArgument).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            return CreateRun.Run(views.Length > 0 ? views : [16, 64], runs, type);
        }

        if (args.Length > 0 && args[0] == "flight")
        {
            // flight [view distances...] [far=0,512,...] [light=on,off] [seconds=30] [size=WIDTHxHEIGHT] [type=Classic,Natural] [rounds=1]
            var types = WorldTypesArgument(args, out var typeArgument);
            var roundsArgument = args.Skip(1).FirstOrDefault(a => a.StartsWith("rounds=", StringComparison.Ordinal));
            var rounds = roundsArgument is null ? 1 : int.Parse(roundsArgument[7..], CultureInfo.InvariantCulture);
            var far = args.Skip(1).FirstOrDefault(a => a.StartsWith("far=", StringComparison.Ordinal));
            var farViews = far is null ? [0] : far[4..].Split(',').Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            var seconds = args.Skip(1).FirstOrDefault(a => a.StartsWith("seconds=", StringComparison.Ordinal));
            var measured = seconds is null ? 30f : float.Parse(seconds[8..], CultureInfo.InvariantCulture);
            var size = args.Skip(1).FirstOrDefault(a => a.StartsWith("size=", StringComparison.Ordinal));
            var (width, height) = size is null ? (1280, 720) : ParseSize(size[5..]);
            var light = args.Skip(1).FirstOrDefault(a => a.StartsWith("light=", StringComparison.Ordinal));
            var lights = light is null ? [true] : light[6..].Split(',').Select(a => a == "on").ToArray();
            var views = args.Skip(1).Where(a => a != far && a != seconds && a != size && a != light && a != typeArgument && a != roundsArgument).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            return FlightRun.Run(views.Length > 0 ? views : [16, 64], farViews, measured, width, height, lights, types, rounds);
        }

        if (args.Length > 0 && args[0] == "game")
        {
            // game [view distances...] [size=WIDTHxHEIGHT]: two sizes tell the part of a frame that scales with pixels
            var size = args.Skip(1).FirstOrDefault(a => a.StartsWith("size=", StringComparison.Ordinal));
            var numbers = args.Skip(1).Where(a => a != size).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
            var (width, height) = size is null ? (1280, 720) : ParseSize(size[5..]);
            return GameRun.Run(numbers.Length > 0 ? numbers : [16, 64], width, height);
        }

        var distances = args.Length > 0 ? args.Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [16f, 64f];
        var platform = new RaylibPlatform();
        var services = new Services(new Log(new StandardErrorSink()), new DataFolder(Path.GetTempPath()), new PackagedFiles(AppContext.BaseDirectory), new RealFileSystem(), platform);
        var results = new List<string>();
        SceneObject? camera = null;
        var scenes = distances.Select(d => new SceneDefinition(Name(d), scene => camera = Terrain.Build(scene, new Vector2(8.5f, 8.5f), d))).ToList();
        var host = new Host(services, scenes);
        var window = new WindowHost(host, platform, new WindowOptions { VSync = false, Resizable = false });

        var run = 0;
        var frame = 0;
        var times = new double[MeasuredFrames];
        var triangles = new long[MeasuredFrames];
        var clock = Stopwatch.StartNew();
        long allocatedAtStart = 0;
        window.FrameDone = _ =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            var measuring = frame - WarmUpFrames;
            if (measuring >= 0 && measuring < MeasuredFrames)
            {
                times[measuring] = elapsed;
                triangles[measuring] = window.Renderer!.TrianglesDrawn;
            }

            frame++;
            measuring = frame - WarmUpFrames;
            if (measuring == 0)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }

            if (measuring >= 0 && measuring < MeasuredFrames && camera is not null)
            {
                // Level view, a little down, turning once around over the timed frames.
                camera.Transform.LocalEulerAngles = new Vector3(12f, 360f * measuring / MeasuredFrames, 0f);
            }

            if (measuring == MeasuredFrames)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
                results.Add(Report(distances[run], times, triangles, allocated));
                run++;
                frame = 0;
                if (run < distances.Length)
                {
                    host.Services.Scenes.Load(Name(distances[run]));
                }
                else
                {
                    platform.Quit();
                }
            }
        };

        var code = window.Run(Name(distances[0]));
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }

        return code;
    }

    /// <summary>The world type named by a "type=" argument (Classic when there is none), and that argument.</summary>
    private static WorldType WorldTypeArgument(string[] args, out string? argument) => WorldTypesArgument(args, out argument)[0];

    /// <summary>The world types a "type=" argument lists, split by commas (Classic when there is none), and that argument.</summary>
    private static WorldType[] WorldTypesArgument(string[] args, out string? argument)
    {
        argument = args.FirstOrDefault(a => a.StartsWith("type=", StringComparison.Ordinal));
        return argument is null ? [WorldType.Classic]
            : [.. argument[5..].Split(',').Select(name => Cubestead.Storage.Data.ParseWorldType(name) ?? throw new ArgumentException("not a world type: " + name))];
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static string Name(float distance) => "view " + distance.ToString(CultureInfo.InvariantCulture);

    private static string Report(float distance, double[] times, long[] triangles, long allocated) =>
        string.Create(CultureInfo.InvariantCulture,
            $"view distance {distance,3}: {Terrain.Blocks,6} blocks, {Frames(times, triangles)}, allocated over {times.Length} frames: {allocated} bytes");

    /// <summary>Median, 95th and 99th percentile and worst frame times, and the median triangles drawn.</summary>
    internal static string Frames(double[] times, long[] triangles)
    {
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        var p99 = sorted[Math.Min((int)(sorted.Length * 0.99), sorted.Length - 1)];
        var tris = triangles.Order().ToArray()[triangles.Length / 2];
        return string.Create(CultureInfo.InvariantCulture,
            $"median frame {median,6:F2} ms ({1000 / median,5:F0} fps), p95 {p95,6:F2} ms, p99 {p99,6:F2} ms, max {sorted[^1],6:F2} ms, median triangles drawn {tris,7}");
    }
}
