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

    /// <summary>Names of the folders directly inside a folder, in the order the system lists them.</summary>
    IReadOnlyList<string> ListDirectories(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Writes the bytes to a new file and hands them all to the operating system before returning.</summary>
    void WriteAndFlush(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file over another, replacing it in one step.</summary>
    void Move(string source, string destination);

    /// <summary>Renames a folder to a path where nothing stands yet, in one step.</summary>
    void MoveDirectory(string source, string destination) => Directory.Move(source, destination);

    void Delete(string path);

    /// <summary>Removes an empty folder.</summary>
    void DeleteDirectory(string path) => Directory.Delete(path);
}

public sealed class RealFileSystem : IFileSystem
{
    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IReadOnlyList<string> ListDirectories(string path) =>
        [.. new DirectoryInfo(path).EnumerateDirectories().Select(d => d.Name)];

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // Flushed to the system, not forced to the platter: the rename that follows is what
        // protects against an interrupted program, and a forced sync per autosave would cost
        // more than the whole save. File systems order a rename-over after the data it replaces.
        stream.Flush(flushToDisk: false);
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}

/// <summary>Whole-file replacement that an interruption cannot leave half done.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes a temporary file beside the target, flushes it, then renames it over the
    /// target: afterwards the target holds either the old or the new content, never a mix.
    /// </summary>
    public static void Replace(IFileSystem files, string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp";
        try
        {
            files.WriteAndFlush(temporary, bytes);
            files.Move(temporary, path);
        }
        catch
        {
            TryDelete(files, temporary);
            throw;
        }
    }

    public static void ReplaceText(IFileSystem files, string path, string text) =>
        Replace(files, path, Utf8.GetBytes(text));

    private static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            if (files.FileExists(path))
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
