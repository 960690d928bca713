/*
 * Times world creation by running the bench program again as a child process for each sample. Run
 * loops over the distances and calls RunChild, which starts the same program with the arguments
 * IsOnce recognises; Once then does the work in that child. Measure drives the start scene's form
 * from the window's frame callback and reads a stopwatch when the paused world appears. The figure
 * travels back as one prefixed line on standard output, which RunChild finds and parses. A failed
 * sample comes back as null and ends the whole bench with code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Raylib;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.RenderBench;

/// <summary>
/// Seconds from Create on the new-world form to the paused world, in the real program's scenes
/// and window. Every run is a fresh process over an empty save folder, as a player who starts the
/// game and creates a world meets it: the code is cold, nothing is cached. Prints each run and the
/// median per view distance.
/// </summary>
internal static class CreateRun
{
    private const string SeedText = "meadow";
    private const string OnceArgument = "create-once";
    private const string ResultPrefix = "create to paused: ";

    public static int Run(int[] distances, int runs, WorldType type = WorldType.Classic)
    {
        foreach (var distance in distances)
        {
            var times = new List<double>();
            for (var run = 0; run < runs; run++)
            {
                // Progress goes to standard error, so standard output holds just the summary
                // lines.
                var seconds = RunChild(distance, type);
                if (seconds is null)
                {
                    return 1;
                }

                times.Add(seconds.Value);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"view distance {distance}, run {run + 1}: {seconds:F3} s"));
            }

            // Sorted for the picks below: 5 runs take index 2, the middle; 4 runs also take index
            // 2, the slower of the middle two. Needs at least one run.
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"create to paused, {type}, view distance {distance,3}: median of {runs} {times[times.Count / 2]:F3} s, fastest {times[0]:F3} s, slowest {times[^1]:F3} s"));
        }

        return 0;
    }

    /// <summary>One timed Create in this process; prints the result line that <see cref="RunChild"/> reads.</summary>
    public static int Once(int distance, WorldType type)
    {
        var root = Path.Combine(Path.GetTempPath(), "cubestead-createbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seconds = Measure(root, distance, type);
            if (seconds is null)
            {
                return 1;
            }

            // Round-trip format and invariant culture, so the parent parses the same double
            // whatever the locale.
            Console.WriteLine(ResultPrefix + seconds.Value.ToString("R", CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            // A failure before anything is saved can leave no folder, and deleting a missing one
            // would throw.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    public static bool IsOnce(string[] args) => args.Length == 3 && args[0] == OnceArgument;

    private static double? RunChild(int distance, WorldType type)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host, the process path is the host itself, so the assembly
        // must come first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(CreateRun).Assembly.Location);
        }

        start.ArgumentList.Add(OnceArgument);
        start.ArgumentList.Add(distance.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(type.ToString());
        using var child = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // Picks the result out of whatever else the child prints. A trailing carriage return does
        // no harm, as double.Parse accepts trailing white space.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine("a timed run failed (exit " + child.ExitCode + "): " + output);
            return null;
        }

        return double.Parse(line[ResultPrefix.Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null when the window returns a nonzero code or closes before the paused world is seen.
    /// </summary>
    private static double? Measure(string root, int distance, WorldType type)
    {
        var platform = new RaylibPlatform();
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), platform);
        services.Settings.Set(Preferences.ViewDistanceEntry.Key, distance.ToString(CultureInfo.InvariantCulture));
        services.Settings.Set(Preferences.WorldTypeEntry.Key, type.ToString());
        var host = new Host(services, GameScenes.All());
        var window = new WindowHost(host, platform, new WindowOptions { VSync = false, Resizable = false });
        var clock = new Stopwatch();
        double? seconds = null;
        var menuFrames = 0;

        window.FrameDone = _ =>
        {
            var scene = host.Scene!;
            if (scene.Name == StartScene.NAME)
            {
                // A few menu frames first, as a person would see the form before pressing Create.
                if (++menuFrames == 10)
                {
                    var menu = scene.Find("EventSystem")!.GetRequiredComponent<EventSystem>();
                    menu.ToNewWorld();
                    menu.NewName.Text = "Timing";
                    menu.NewSeed.Text = SeedText;
                    // Started after the form is filled, so the time covers Generate itself and the
                    // frames that follow.
                    clock.Start();
                    menu.Generate();
                }

                return;
            }

            var manager = scene.Find("GameManager")?.GetComponent<GameManager>();
            // Checked once per frame, so the result is as fine as one frame.
            if (manager is not null && manager.Running && !manager.LoadingUI.ActiveSelf && manager.pausedUI.ActiveSelf)
            {
                seconds = clock.Elapsed.TotalSeconds;
                platform.Quit();
            }
        };

        var code = window.Run(StartScene.NAME);
        return code == 0 ? seconds : null;
    }
}
