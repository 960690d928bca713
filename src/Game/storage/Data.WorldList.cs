using System.Text.Json;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Storage;

/// <summary>The world list's rows, and deleting a world.</summary>
public sealed partial class Data
{
    /// <summary>Every world with its seed text and last play, newest first; a world whose files do not read still shows.</summary>
    public List<WorldSummary> GetWorldSummaries()
    {
        var rows = GetWorldsList().Select(Summarize).ToList();
        rows.Sort((a, b) => b.LastPlayedUtc != a.LastPlayedUtc ? b.LastPlayedUtc.CompareTo(a.LastPlayedUtc) : string.CompareOrdinal(a.Name, b.Name));
        return rows;
    }

    /// <summary>
    /// Removes a world's folder whole. It is first renamed to a name the list skips, so a stop
    /// part way leaves the list without it rather than with half of it; a link is removed
    /// itself, never followed.
    /// </summary>
    public void DeleteWorld(string name)
    {
        var folder = WorldFolder(name);
        if (!Files.Inspect(folder).IsLink && !Files.DirectoryExists(folder))
        {
            throw new StorageException("no world named " + JsonTextWriter.FormatString(name));
        }

        // A linked world is removed as a link: nothing is made inside its target.
        if (!Files.Inspect(folder).IsLink && !TryHoldWorld(name))
        {
            throw new WorldOpenElsewhereException();
        }

        var worlds = dataPath + StoragePaths.WORLDS_FOLDER;
        var doomed = worlds + "/" + WorldNames.NewDeletedName();
        try
        {
            Files.MoveDirectory(folder, doomed);
        }
        finally
        {
            // Once renamed, no other copy finds it by its name.
            ReleaseWorld(name);
        }

        Log.Write("[DeleteWorld]" + name);
        RemoveTree(doomed);
    }

    private WorldSummary Summarize(string name)
    {
        var folder = WorldFolder(name);
        var last = Files.LastWriteTimeUtc(folder);
        foreach (var file in WorldFiles)
        {
            if (Files.Inspect(folder + file).Kind is FileKind.Regular)
            {
                var written = Files.LastWriteTimeUtc(folder + file);
                last = written > last ? written : last;
            }
        }

        return new WorldSummary(name, ReadSeedText(folder + StoragePaths.WORLD_FILE), last, ShownType(name));
    }

    // For show only: a damaged terrain file is reported when the world is opened, not in the list.
    private WorldType ShownType(string name)
    {
        try
        {
            return GetWorldType(name);
        }
        catch (Exception error) when (error is StorageException or IOException or UnauthorizedAccessException)
        {
            return WorldType.Classic;
        }
    }

    // For show only: a missing or damaged world.json gives no seed text and is left as it is.
    private string ReadSeedText(string path)
    {
        try
        {
            var entry = Files.Inspect(path);
            if (entry.Kind is not FileKind.Regular || entry.Length > 1 << 16)
            {
                return "";
            }

            using var json = JsonDocument.Parse(Files.ReadAllBytes(path));
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("seedText", out var seed) && seed.ValueKind == JsonValueKind.String
                ? seed.GetString() ?? ""
                : "";
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private void RemoveTree(string path)
    {
        var entry = Files.Inspect(path);
        if (entry.IsLink || entry.Kind is not FileKind.Directory)
        {
            if (entry.IsLink || entry.Kind is not FileKind.Missing)
            {
                Files.Delete(path);
            }

            return;
        }

        foreach (var name in Files.ListEntries(path))
        {
            RemoveTree(path + "/" + name);
        }

        Files.DeleteDirectory(path);
    }
}
