using Cubestead.Engine;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>Odd things to put where a file is expected, and a look at a folder that opens none of them.</summary>
public static class Entries
{
    private static readonly RealFileSystem Real = new();

    /// <summary>A named pipe: opening it for reading waits until something opens it for writing.</summary>
    public static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Lets a reader stuck opening the pipe go on: it reads the pipe's end at once.</summary>
    public static void ReleasePipe(string path)
    {
        using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
    }

    /// <summary>A file of that many bytes that costs no disk space.</summary>
    public static void MakeSparse(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(length);
    }

    /// <summary>
    /// Every entry under a folder with what it holds: a link's target, a folder, a regular file's
    /// bytes (its length and time when large), the kind of anything else. Links are not followed
    /// and nothing that could block is opened. The logs folder is left out.
    /// </summary>
    public static Dictionary<string, string> Snapshot(string root)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path);
            if (relative.StartsWith("logs", StringComparison.Ordinal))
            {
                continue;
            }

            var info = new FileInfo(path);
            var entry = Real.Inspect(path);
            result[relative] = info.LinkTarget is not null ? "link to " + info.LinkTarget
                : entry.Kind is not FileKind.Regular ? entry.Kind.ToString()
                : entry.Length > 1 << 20 ? entry.Length + " bytes of " + info.LastWriteTimeUtc.Ticks
                : Convert.ToBase64String(File.ReadAllBytes(path));
        }

        return result;
    }
}
