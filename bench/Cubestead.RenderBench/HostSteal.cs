using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Cubestead.RenderBench;

/// <summary>
/// The processor time the host of a virtual machine took from all of this machine's processors,
/// read from Linux's system-wide "steal" counter once a frame. On a shared host a frame waits
/// whenever one of the threads it needs stands stolen, so setting each frame's length beside the
/// steal during it shows how much of a slow frame is the machine's and not the game's. Reading
/// allocates nothing, so it adds nothing to the collections measured.
/// </summary>
internal sealed class HostSteal : IDisposable
{
    // Linux hands this counter out in hundredths of a second, its clock tick for programs.
    private const double MillisecondsPerTick = 10.0;

    // The fields of the first line of /proc/stat after its "cpu" label: steal is the eighth.
    private const int StealField = 7;

    private readonly SafeFileHandle? stat;
    private readonly byte[] buffer = new byte[512];
    private long last;

    public HostSteal()
    {
        try
        {
            stat = File.OpenHandle("/proc/stat");
            last = Ticks();
        }
        catch (IOException)
        {
            stat = null;
        }
        catch (UnauthorizedAccessException)
        {
            stat = null;
        }
    }

    /// <summary>Whether the counter can be read here: only on Linux.</summary>
    public bool Available => stat is not null && last >= 0;

    /// <summary>Milliseconds of processor time stolen, across all processors, since the last call.</summary>
    public double SinceLast()
    {
        if (!Available)
        {
            return 0;
        }

        var now = Ticks();
        var stolen = now < last ? 0 : now - last;
        last = now;
        return stolen * MillisecondsPerTick;
    }

    /// <summary>
    /// The mean steal per frame over the frames in the middle half by length and over the slowest
    /// 1 %, beside the frames' lengths, so a reader sees whether the slow frames are the stolen ones.
    /// </summary>
    public static string Summary(List<double> times, List<double> stolen)
    {
        if (times.Count == 0 || times.Count != stolen.Count)
        {
            return "not measured";
        }

        var byLength = Enumerable.Range(0, times.Count).OrderBy(i => times[i]).ToArray();
        var middle = byLength[(byLength.Length / 4)..(byLength.Length * 3 / 4)];
        var slowest = byLength[Math.Min(byLength.Length - 1, (int)(byLength.Length * 0.99))..];
        return string.Create(CultureInfo.InvariantCulture,
            $"{stolen.Average():F1} all frames, {middle.Average(i => stolen[i]):F1} the middle half, {slowest.Average(i => stolen[i]):F1} the slowest 1 %");
    }

    public void Dispose() => stat?.Dispose();

    // The total in ticks, or -1 where the line is not as expected.
    private long Ticks()
    {
        var length = RandomAccess.Read(stat!, buffer, 0);
        var line = buffer.AsSpan(0, length);
        var end = line.IndexOf((byte)'\n');
        if (end >= 0)
        {
            line = line[..end];
        }

        // "cpu  user nice system idle iowait irq softirq steal ..."
        var field = -1;
        var at = 0;
        while (at < line.Length)
        {
            while (at < line.Length && line[at] == (byte)' ')
            {
                at++;
            }

            var start = at;
            while (at < line.Length && line[at] != (byte)' ')
            {
                at++;
            }

            if (field == StealField)
            {
                return long.TryParse(line[start..at], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : -1;
            }

            field++;
        }

        return -1;
    }
}
