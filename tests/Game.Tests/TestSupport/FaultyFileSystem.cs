using Cubestead.Engine;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>
/// The real file system, except that a write or a rename can be made to fail on demand, or the
/// "process" made to stop at a chosen write or rename: from then on nothing touches the disk.
/// </summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly RealFileSystem real = new();

    private int failWriteIn;
    private int crashWriteIn;
    private int crashMoveIn;
    private int failMoveIn;
    private int crashDeleteIn;

    /// <summary>While set, every rename throws it: what a crash between the write and the rename leaves behind.</summary>
    public Exception? MoveFault { get; set; }

    public Exception? WriteFault { get; set; }

    /// <summary>Every change under this folder is refused, as on a read-only disk (root's permissions would not refuse it).</summary>
    public string? ReadOnlyFolder { get; set; }

    /// <summary>This folder stands for another disk: a rename into or out of it is refused, as the system does across disks.</summary>
    public string? SeparateDisk { get; set; }

    public int Moves { get; private set; }

    public int Writes { get; private set; }

    /// <summary>Set once a planned stop has happened; cleared by <see cref="Restart"/>.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The write that many writes from now puts down half its bytes, then fails as a full disk does.</summary>
    public void FailWrite(int nth) => failWriteIn = nth;

    /// <summary>The rename that many renames from now fails; the process goes on.</summary>
    public void FailMove(int nth) => failMoveIn = nth;

    /// <summary>The process stops halfway through the write that many writes from now.</summary>
    public void StopAtWrite(int nth) => crashWriteIn = nth;

    /// <summary>The process stops at the rename that many renames from now: the temporary file is whole, the rename never happens.</summary>
    public void StopAtMove(int nth) => crashMoveIn = nth;

    /// <summary>The process stops at the file deletion that many deletions from now, the file still there.</summary>
    public void StopAtDelete(int nth) => crashDeleteIn = nth;

    /// <summary>A fresh process over the same disk: no stop in force and no fault planned.</summary>
    public void Restart()
    {
        Stopped = false;
        failWriteIn = crashWriteIn = crashMoveIn = failMoveIn = crashDeleteIn = 0;
        MoveFault = WriteFault = null;
    }

    public bool FileExists(string path) => Alive(() => real.FileExists(path));

    public bool DirectoryExists(string path) => Alive(() => real.DirectoryExists(path));

    public void CreateDirectory(string path)
    {
        Changing(path);
        real.CreateDirectory(path);
    }

    public void CreateNewDirectory(string path)
    {
        Changing(path);
        real.CreateNewDirectory(path);
    }

    public IReadOnlyList<string> ListDirectories(string path) => Alive(() => real.ListDirectories(path));

    public IReadOnlyList<string> ListEntries(string path) => Alive(() => ((IFileSystem)real).ListEntries(path));

    public FileEntry Inspect(string path) => Alive(() => real.Inspect(path));

    public byte[] ReadAllBytes(string path) => Alive(() => real.ReadAllBytes(path));

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        Changing(path);
        if (WriteFault is not null)
        {
            throw WriteFault;
        }

        Writes++;
        if (Due(ref failWriteIn))
        {
            real.WriteAndFlush(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device: " + path);
        }

        if (Due(ref crashWriteIn))
        {
            real.WriteAndFlush(path, bytes[..(bytes.Length / 2)]);
            throw Stop();
        }

        real.WriteAndFlush(path, bytes);
    }

    /// <summary>An append meets the same faults as a whole-file write and counts as one.</summary>
    public void WriteAt(string path, long offset, ReadOnlySpan<byte> bytes)
    {
        Changing(path);
        if (WriteFault is not null)
        {
            throw WriteFault;
        }

        Writes++;
        if (Due(ref failWriteIn))
        {
            real.WriteAt(path, offset, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device: " + path);
        }

        if (Due(ref crashWriteIn))
        {
            real.WriteAt(path, offset, bytes[..(bytes.Length / 2)]);
            throw Stop();
        }

        real.WriteAt(path, offset, bytes);
    }

    public void Move(string source, string destination)
    {
        BeforeRename(source, destination);
        real.Move(source, destination);
    }

    /// <summary>A folder rename counts as a rename for the faults and the count.</summary>
    public void MoveDirectory(string source, string destination)
    {
        BeforeRename(source, destination);
        ((IFileSystem)real).MoveDirectory(source, destination);
    }

    // Every rename, of a file or a folder, meets the same faults and counts the same.
    private void BeforeRename(string source, string destination)
    {
        Changing(source);
        Changing(destination);
        if (SeparateDisk is not null && Under(source, SeparateDisk) != Under(destination, SeparateDisk))
        {
            throw new IOException("Invalid cross-device link: '" + source + "' -> '" + destination + "'");
        }

        if (MoveFault is not null)
        {
            throw MoveFault;
        }

        if (Due(ref failMoveIn))
        {
            throw new IOException("rename refused: " + destination);
        }

        if (Due(ref crashMoveIn))
        {
            throw Stop();
        }

        Moves++;
    }

    public void Delete(string path)
    {
        Changing(path);
        if (Due(ref crashDeleteIn))
        {
            throw Stop();
        }

        real.Delete(path);
    }

    public void DeleteDirectory(string path)
    {
        Changing(path);
        ((IFileSystem)real).DeleteDirectory(path);
    }

    private static bool Due(ref int countdown) => countdown > 0 && --countdown == 0;

    private ProcessStoppedException Stop()
    {
        Stopped = true;
        return new ProcessStoppedException();
    }

    private static bool Under(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + "/", StringComparison.Ordinal);

    private void Changing(string path)
    {
        CheckAlive();
        if (ReadOnlyFolder is not null && (Under(path, ReadOnlyFolder) || Path.GetFullPath(path) == Path.GetFullPath(ReadOnlyFolder)))
        {
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }
    }

    private void CheckAlive()
    {
        if (Stopped)
        {
            throw new ProcessStoppedException();
        }
    }

    private T Alive<T>(Func<T> operation)
    {
        CheckAlive();
        return operation();
    }

    private void Alive(Action operation)
    {
        CheckAlive();
        operation();
    }
}

/// <summary>The simulated end of the process: once thrown, the file system refuses every operation.</summary>
public sealed class ProcessStoppedException : Exception
{
    public ProcessStoppedException()
        : base("the process stopped here")
    {
    }

    public ProcessStoppedException(string message)
        : base(message)
    {
    }

    public ProcessStoppedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
