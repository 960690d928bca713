using System.Globalization;

namespace Cubestead.RenderBench;

/// <summary>
/// The processor time this process's threads have used, read from Linux's per-thread counters:
/// the main thread, the software rasteriser's threads, and the rest. On a shared machine a frame's
/// length swings with what else runs, while the time a thread spends working swings much less, so
/// this shows whose work a difference is. Empty where there are no such counters.
/// </summary>
internal static class ThreadCpu
{
    // Linux hands these counters out in hundredths of a second, its clock tick for programs.
    private const double SecondsPerTick = 0.01;

    /// <summary>Each live thread's id, with its group and the seconds it has run so far.</summary>
    public static Dictionary<int, (string Group, double Seconds)> Read()
    {
        var threads = new Dictionary<int, (string, double)>();
        var tasks = "/proc/" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "/task";
        if (!Directory.Exists(tasks))
        {
            return threads;
        }

        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(task, "stat"));
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
                continue;
            }

            // The name sits in brackets and may hold spaces; the fields after it are plain.
            var name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')];
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            var id = int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture);
            var group = id == Environment.ProcessId ? "main" : name.StartsWith("llvmpipe", StringComparison.Ordinal) ? "raster" : "other";
            threads[id] = (group, ticks * SecondsPerTick);
        }

        return threads;
    }

    /// <summary>
    /// Milliseconds per frame that each group ran between two readings, counting only threads
    /// alive at both, so that one which ended or began between them takes nothing away or adds its whole life.
    /// </summary>
    public static string PerFrame(Dictionary<int, (string Group, double Seconds)> from, Dictionary<int, (string Group, double Seconds)> to, int frames)
    {
        if (from.Count == 0 || frames == 0)
        {
            return "not measured";
        }

        var groups = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (id, now) in to)
        {
            if (from.TryGetValue(id, out var before))
            {
                groups[now.Group] = groups.GetValueOrDefault(now.Group) + now.Seconds - before.Seconds;
            }
        }

        return string.Join(", ", groups.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} {g.Value * 1000.0 / frames:F1}")));
    }
}
