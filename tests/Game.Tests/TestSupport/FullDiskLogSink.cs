using Cubestead.Engine;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>A log file on a disk that can fill up: while full, every line throws as the file's writer does.</summary>
public sealed class FullDiskLogSink : ILogSink
{
    public bool Full { get; set; }

    /// <summary>Lines offered while full.</summary>
    public int FailedWrites { get; private set; }

    public List<string> Lines { get; } = [];

    public void Write(string line)
    {
        if (Full)
        {
            FailedWrites++;
            throw new IOException("No space left on device");
        }

        Lines.Add(line);
    }
}
