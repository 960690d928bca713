using System.Diagnostics;

namespace Cubestead.Tests;

/// <summary>A second process that holds files locked, as another running copy of the game does, until it is killed.</summary>
public sealed class LockHolderProcess : IDisposable
{
    private readonly Process process;

    private LockHolderProcess(Process process) => this.process = process;

    /// <summary>Starts the holder and returns once it holds every file.</summary>
    public static LockHolderProcess Hold(params string[] paths)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cubestead.LockHolder.dll"));
        foreach (var path in paths)
        {
            start.ArgumentList.Add(path);
        }

        var process = Process.Start(start)!;
        var said = process.StandardOutput.ReadLine();
        if (said != "held")
        {
            process.Kill();
            process.WaitForExit();
            throw new InvalidOperationException("the lock holder said " + (said ?? "nothing"));
        }

        return new LockHolderProcess(process);
    }

    /// <summary>Ends it as kill -9 does: nothing of its own runs on the way out.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
