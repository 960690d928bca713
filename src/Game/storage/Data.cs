using System.Globalization;
using System.Text;
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>
/// The save folder and whole-file reads and writes of the world files. Nothing is cached:
/// every operation reads or writes its file afresh.
/// </summary>
public sealed partial class Data : Behaviour
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Longer file texts are logged cut short; every world file the game writes is far below this.</summary>
    public const int LongestLoggedText = 1 << 20;

    /// <summary>Larger files are refused unread: far above any journal a player makes, far below what memory holds.</summary>
    public const long LargestFile = 512L << 20;

    public string dataPath = "";

    // Reused between saves so the autosave and the journal build their text without a new buffer.
    private readonly JsonTextWriter writer = new();

    private IFileSystem Files => Services.Files;

    /// <summary>Prepares the save folder; runs before any behaviour's start step.</summary>
    public override void Prepare()
    {
        dataPath = Services.DataFolder.Path;
        Log.Write("DataPath: " + SystemPath.Shown(dataPath));
        EnsureFolder(dataPath + StoragePaths.CONFIG_FOLDER);
        var noise = dataPath + StoragePaths.NOISE_FILE;
        // Only where nothing stands: a folder, a pipe or a dangling link there is refused by the read, by name.
        if (Files.Inspect(noise).Kind is FileKind.Missing)
        {
            AssetToLocal(StoragePaths.NOISE_ASSET, noise);
        }

        EnsureFolder(dataPath + StoragePaths.DATA_FOLDER);
        EnsureFolder(dataPath + StoragePaths.WORLDS_FOLDER);
        LoadSettings();
    }

    /// <summary>Copies a packaged file to a local path; a failed fetch writes and reports nothing.</summary>
    public void AssetToLocal(string assetPath, string localPath)
    {
        var fetched = Services.PackagedFiles.TryFetch(assetPath);
        if (fetched is null)
        {
            return;
        }

        WriteAsText(localPath, Decode(fetched));
    }

    /// <summary>
    /// The file's whole text; a missing file is created empty and the empty text returned. What
    /// is not a regular file, or is larger than any world file, is refused before it is opened:
    /// opening a pipe waits for a writer, and a device can be read for ever.
    /// </summary>
    public string ReadAsText(string path) => Decode(ReadAsBytes(path));

    /// <summary>Replaces the file's whole content, through a temporary file renamed over it.</summary>
    public void WriteAsText(string path, string text) => AtomicFile.Replace(Files, path, Utf8.GetBytes(text));

    /// <summary>Reads a file like <see cref="ReadAsText"/>, logs it, then parses it.</summary>
    public JsonValue ReadAsJson(string path) => JsonValue.Parse(ReadLogged(path), path);

    /// <summary>Writes a value read earlier back in the compact text form of the world files.</summary>
    public void WriteAsJson(string path, JsonValue value)
    {
        writer.Reset();
        try
        {
            value.WriteTo(writer);
        }
        catch (StorageException error)
        {
            throw new StorageException(path + ": " + error.Message, error);
        }

        AtomicFile.Replace(Files, path, writer.WrittenSpan);
    }

    /// <summary>Writes what a writer holds as the file's whole content.</summary>
    public void WriteAsJson(string path, JsonTextWriter text) => AtomicFile.Replace(Files, path, text.WrittenSpan);

    // Text is logged whole (cut short past a megabyte); other bytes as a short excerpt, so the log stays readable.
    private string ReadLogged(string path)
    {
        var bytes = ReadAsBytes(path);
        var text = Decode(bytes);
        Log.Write(LoggedFile.Describe(path, bytes, text));
        return text;
    }

    internal static StorageException TooLarge(string path, long length) =>
        new(path + " is " + length.ToString(CultureInfo.InvariantCulture) + " bytes, over the " + (LargestFile >> 20).ToString(CultureInfo.InvariantCulture) + " MB a world file may hold");

    private byte[] ReadAsBytes(string path)
    {
        var entry = Files.Inspect(path);
        switch (entry.Kind)
        {
            case FileKind.Missing:
                AtomicFile.Replace(Files, path, []);
                return [];
            case FileKind.Regular when entry.Length > LargestFile:
                throw TooLarge(path, entry.Length);
            case FileKind.Regular:
                return Files.ReadAllBytes(path);
            default:
                throw new StorageException(path + " is not a regular file");
        }
    }

    private void EnsureFolder(string path)
    {
        if (!Files.DirectoryExists(path))
        {
            Files.CreateDirectory(path);
        }
    }

    private static string Decode(byte[] bytes)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        return Utf8.GetString(text);
    }
}
