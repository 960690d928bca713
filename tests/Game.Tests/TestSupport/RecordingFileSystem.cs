using Cubestead.Engine;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>The real file system, keeping the path of every file replaced through a rename, in order.</summary>
public sealed class RecordingFileSystem : IFileSystem
{
    private readonly RealFileSystem real = new();
    private readonly List<string> replaced = [];

    public IReadOnlyList<string> Replaced => replaced;

    /// <summary>How many times a file whose path ends with this text was replaced.</summary>
    public int ReplacedCount(string pathEnd) => replaced.Count(p => p.EndsWith(pathEnd, StringComparison.Ordinal));

    public bool FileExists(string path) => real.FileExists(path);

    public bool DirectoryExists(string path) => real.DirectoryExists(path);

    public void CreateDirectory(string path) => real.CreateDirectory(path);

    public IReadOnlyList<string> ListDirectories(string path) => real.ListDirectories(path);

    public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes) => real.WriteAndFlush(path, bytes);

    public void WriteAt(string path, long offset, ReadOnlySpan<byte> bytes) => real.WriteAt(path, offset, bytes);

    public void Move(string source, string destination)
    {
        real.Move(source, destination);
        replaced.Add(destination);
    }

    public void Delete(string path) => real.Delete(path);
}
