using System.Diagnostics;

namespace Cubestead.Window.Tests;

/// <summary>Runs the X tools (xdotool, ImageMagick) as child processes, each bounded in time.</summary>
internal static class Tool
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(15);

    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    /// <summary>Runs a tool to its end and returns its standard output; a failure or overrun throws.</summary>
    public static string Run(string file, params string[] args) => Encoding(RunBytes(file, args));

    public static byte[] RunBytes(string file, params string[] args)
    {
        var (code, output, error) = TryRun(file, DefaultLimit, args);
        if (code != 0)
        {
            throw new InvalidOperationException(file + " " + string.Join(' ', args) + " exited with " + code + ": " + error.Trim());
        }

        return output;
    }

    /// <summary>Runs a tool and returns its exit code (-1 when it overran and was killed) and output.</summary>
    public static (int Code, byte[] Output, string Error) TryRun(string file, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, [], file + " ran past " + limit.TotalSeconds + " s");
        }

        copy.Wait(limit);
        return (process.ExitCode, output.ToArray(), error.Wait(limit) ? error.Result : "");
    }

    private static string Encoding(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);
}
