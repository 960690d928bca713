using Cubestead.Engine;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>The real file system, except that a write or a rename can be made to fail on demand.</summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly RealFileSystem real = new();

    /// <summary>While set, every rename throws it: what a crash between the write and the rename leaves behind.</summary>
    public Exception? MoveFault { get; set; }

    public Exception? WriteFault { get; set; }

    public int Moves { get; private set; }

    public bool FileExists(string path) => real.FileExists(path);

    public bool DirectoryExists(string path) => real.DirectoryExists(path);

    public void CreateDirectory(string path) => real.CreateDirectory(path);

    public IReadOnlyList<string> ListDirectories(string path) => real.ListDirectories(path);

    public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        if (WriteFault is not null)
        {
            throw WriteFault;
        }

        real.WriteAndFlush(path, bytes);
    }

    public void Move(string source, string destination)
    {
        if (MoveFault is not null)
        {
            throw MoveFault;
        }

        Moves++;
        real.Move(source, destination);
    }

    public void Delete(string path) => real.Delete(path);
}
