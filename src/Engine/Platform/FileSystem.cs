using System.Security.Cryptography;
using System.Text;

namespace Cubestead.Engine;

/// <summary>
/// The file operations the game needs, behind a seam so that tests can make a write fail or
/// stop the process between writing a temporary file and renaming it.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    void CreateDirectory(string path);

    /// <summary>Creates a folder where nothing stands yet, not even a link, making its parents as needed.</summary>
    void CreateNewDirectory(string path) => NativeFiles.CreateNewDirectory(path);

    /// <summary>Names of the folders directly inside a folder, in the order the system lists them.</summary>
    IReadOnlyList<string> ListDirectories(string path);

    /// <summary>Names of every entry directly inside a folder: files, folders and links alike.</summary>
    IReadOnlyList<string> ListEntries(string path) => [.. Directory.EnumerateFileSystemEntries(path).Select(p => Path.GetFileName(p))];

    /// <summary>What stands at the path, links followed to their end, found without opening it.</summary>
    FileEntry Inspect(string path) => NativeFiles.Inspect(path);

    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Creates the file, failing if anything (a link included) already stands at the path, writes
    /// the bytes and hands them all to the operating system before returning.
    /// </summary>
    void WriteAndFlush(string path, ReadOnlySpan<byte> bytes);

    /// <summary>
    /// Writes the bytes at an offset of the file (made when missing), drops whatever lay beyond
    /// them and hands them to the operating system before returning. A link is never written through.
    /// </summary>
    void WriteAt(string path, long offset, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file over another, replacing it in one step.</summary>
    void Move(string source, string destination);

    /// <summary>Renames a folder to a path where nothing stands yet, in one step.</summary>
    void MoveDirectory(string source, string destination) => Directory.Move(source, destination);

    void Delete(string path);

    /// <summary>Removes an empty folder.</summary>
    void DeleteDirectory(string path) => Directory.Delete(path);

    /// <summary>When the file or folder was last written, in universal time; long ago for one that is missing.</summary>
    DateTime LastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);
}

public sealed class RealFileSystem : IFileSystem
{
    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void CreateNewDirectory(string path) => NativeFiles.CreateNewDirectory(path);

    public FileEntry Inspect(string path) => NativeFiles.Inspect(path);

    public IReadOnlyList<string> ListDirectories(string path) =>
        [.. new DirectoryInfo(path).EnumerateDirectories().Select(d => d.Name)];

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        // Created exclusively: an existing entry, a planted link above all, is never opened.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // Flushed to the system, not forced to the platter: the rename that follows is what
        // protects against an interrupted program, and a forced sync per autosave would cost
        // more than the whole save. File systems order a rename-over after the data it replaces.
        stream.Flush(flushToDisk: false);
    }

    public void WriteAt(string path, long offset, ReadOnlySpan<byte> bytes)
    {
        if (NativeFiles.Inspect(path).IsLink)
        {
            throw new IOException(path + " is a link");
        }

        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        if (offset > stream.Length)
        {
            // Cut short by someone else: a gap would read as damage.
            throw new IOException(path + " is shorter than what was written to it");
        }

        stream.Position = offset;
        stream.Write(bytes);
        // A torn end of an earlier failed write is cut away.
        if (stream.Length > stream.Position)
        {
            stream.SetLength(stream.Position);
        }

        // As for whole files: handed to the system, which keeps it through a stopped program.
        stream.Flush(flushToDisk: false);
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}

/// <summary>Whole-file replacement that an interruption cannot leave half done.</summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes a temporary file beside the target, flushes it, then renames it over the
    /// target: afterwards the target holds either the old or the new content, never a mix.
    /// The temporary file gets a fresh name and is created exclusively, so nothing left at a
    /// temporary path (a planted link included) is written through; leftovers are removed.
    /// </summary>
    public static void Replace(IFileSystem files, string path, ReadOnlySpan<byte> bytes)
    {
        RemoveLeftovers(files, path);
        var temporary = NewTemporaryPath(path);
        try
        {
            files.WriteAndFlush(temporary, bytes);
            files.Move(temporary, path);
        }
        catch (IOException error) when (error.Message.Contains(temporary, StringComparison.Ordinal))
        {
            TryDelete(files, temporary);
            throw NamedAfter(error, temporary, path);
        }
        catch
        {
            TryDelete(files, temporary);
            throw;
        }
    }

    public static void ReplaceText(IFileSystem files, string path, string text) =>
        Replace(files, path, Utf8.GetBytes(text));

    /// <summary>The error of a write under a temporary name, told of the file the player knows by its own.</summary>
    internal static IOException NamedAfter(IOException error, string temporary, string path) =>
        new(error.Message.Replace(temporary, path, StringComparison.Ordinal), error);

    /// <summary>A name beside the target that no earlier run and nobody else can have chosen.</summary>
    internal static string NewTemporaryPath(string path) =>
        path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + TemporarySuffix;

    /// <summary>Removes what earlier runs left at the target's temporary names, links as links.</summary>
    internal static void RemoveLeftovers(IFileSystem files, string path)
    {
        var folder = Path.GetDirectoryName(path);
        var name = Path.GetFileName(path);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        try
        {
            foreach (var entry in files.ListEntries(folder))
            {
                // "name.tmp" is the fixed name of older runs, "name.<random>.tmp" a run that stopped.
                if (entry.StartsWith(name + ".", StringComparison.Ordinal) && entry.EndsWith(TemporarySuffix, StringComparison.Ordinal))
                {
                    TryDelete(files, Path.Combine(folder, entry));
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed fails the write itself, which reports it.
        }
    }

    private static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            // A link is removed itself, its target left alone; a real folder of that name stays.
            if (files.Inspect(path) is { Kind: not FileKind.Missing and not FileKind.Directory } or { IsLink: true })
            {
                files.Delete(path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
