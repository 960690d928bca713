using System.Diagnostics;
using System.Reflection;

namespace Cubestead.Window.Tests;

/// <summary>
/// The real program, started as a player would start it, with its own data folder. Every line it
/// writes is kept with the moment it arrived; disposing kills it if it still runs.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<(TimeSpan At, string Text)> lines = [];
    private readonly StreamWriter transcript;
    private bool closed;

    private AppProcess(Process process, string transcriptPath)
    {
        this.process = process;
        transcript = new StreamWriter(transcriptPath) { AutoFlush = true };
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Time since the program was started.</summary>
    public TimeSpan Now => clock.Elapsed;

    /// <summary>The app's entry assembly, built by the solution build in this test's configuration.</summary>
    public static string LocateApp()
    {
        var here = AppContext.BaseDirectory;
        var configuration = typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(root, "src", "App", "bin", configuration, "net10.0", "cubestead.dll");
    }

    public static AppProcess Start(string appDll, string dataFolder, string transcriptPath)
    {
        // A run started in the background (a shell's `&`, nohup, some CI runners) inherits SIGINT
        // ignored, and the runtime keeps an ignored signal ignored: give the app the default back,
        // as a terminal would, so an interrupt reaches it.
        var start = new ProcessStartInfo(InterruptIgnored() ? "env" : "dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(appDll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (start.FileName == "env")
        {
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(appDll);
        start.Environment["CUBESTEAD_DATA_DIR"] = dataFolder;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the app");
        return new AppProcess(process, transcriptPath);
    }

    /// <summary>Whether this process ignores SIGINT (bit 2 of the SigIgn mask).</summary>
    private static bool InterruptIgnored()
    {
        const string mask = "SigIgn:";
        var line = File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(mask, StringComparison.Ordinal))
            : null;
        return line is not null
            && ulong.TryParse(line[mask.Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var ignored)
            && (ignored & 0x2) != 0;
    }

    /// <summary>Sends a signal by name (TERM, INT), as a terminal or a service manager would.</summary>
    public void Signal(string name) => Tool.Run("kill", "-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Waits for the program to end: its exit code, or null while it still runs after the limit.</summary>
    public int? WaitForExit(TimeSpan limit) => process.WaitForExit(limit) ? process.ExitCode : null;

    /// <summary>Lines so far, from the given index on.</summary>
    public IReadOnlyList<(TimeSpan At, string Text)> Lines(int from = 0)
    {
        lock (lines)
        {
            return lines.Skip(from).ToList();
        }
    }

    public int LineCount
    {
        get
        {
            lock (lines)
            {
                return lines.Count;
            }
        }
    }

    /// <summary>Waits for a line holding the text, from line <paramref name="from"/> on; the moment it arrived, or null after the limit.</summary>
    public TimeSpan? WaitForLine(string text, TimeSpan limit, int from = 0)
    {
        var until = clock.Elapsed + limit;
        while (true)
        {
            lock (lines)
            {
                for (var i = from; i < lines.Count; i++)
                {
                    if (lines[i].Text.Contains(text, StringComparison.Ordinal))
                    {
                        return lines[i].At;
                    }
                }

                if (process.HasExited || clock.Elapsed >= until)
                {
                    return null;
                }

                Monitor.Wait(lines, TimeSpan.FromMilliseconds(100));
            }
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit(10_000);
        }
        finally
        {
            process.Dispose();
            lock (lines)
            {
                closed = true;
                transcript.Dispose();
            }
        }
    }

    private void Keep(string? text)
    {
        lock (lines)
        {
            // Output can still drain after the transcript has closed.
            if (text is null || closed)
            {
                return;
            }

            lines.Add((clock.Elapsed, text));
            transcript.WriteLine(clock.Elapsed.TotalSeconds.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " " + text);
            Monitor.PulseAll(lines);
        }
    }
}
