using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>
/// The side file beside blocks.json. Every edit appends its record as one line before it returns,
/// so it outlives a stopped program at once; blocks.json is rewritten now and then off the main
/// thread, after which the lines it holds are cut from the side file. Reading applies the side
/// file over blocks.json, which is why a rewrite that stopped half way loses nothing.
/// </summary>
public sealed class EditLog
{
    private readonly IFileSystem files;
    private readonly BackgroundWrites background;
    private readonly string folder;
    private readonly string blocksPath;
    private readonly string sidePath;
    private readonly JsonTextWriter line = new(64);

    // Appends on the main thread and the cut after a rewrite on a worker meet here.
    private readonly object gate = new();

    // The bytes of whole lines in the side file; a failed append's torn rest lies beyond and is overwritten.
    private long length;
    private bool changed;
    private Exception? failure;

    internal EditLog(IFileSystem files, BackgroundWrites background, string folder, long length)
    {
        this.files = files;
        this.background = background;
        this.folder = folder;
        this.length = length;
        // Edits left in the side file by a stopped program are folded into blocks.json at the next save.
        changed = length > 0;
        blocksPath = folder + StoragePaths.BLOCKS_FILE;
        sidePath = folder + StoragePaths.EDITS_FILE;
    }

    /// <summary>Whether an edit was appended after the last rewrite began, or that rewrite failed.</summary>
    public bool Changed
    {
        get
        {
            lock (gate)
            {
                return changed;
            }
        }
    }

    /// <summary>Whether a rewrite is still running.</summary>
    public bool Rewriting => background.IsRunning(folder);

    /// <summary>Appends one record and hands it to the system; a failure leaves the side file as it was.</summary>
    public void Append(EditRecord record)
    {
        lock (gate)
        {
            line.Reset();
            Data.WriteRecord(line, record);
            line.LineEnd();
            files.WriteAt(sidePath, length, line.WrittenSpan);
            length += line.Length;
            changed = true;
        }
    }

    /// <summary>
    /// Rewrites blocks.json from a copy of the journal on a worker, unless one is still running;
    /// then cuts the lines written before the copy from the side file.
    /// </summary>
    public void RewriteInBackground(List<EditRecord> records)
    {
        if (Rewriting)
        {
            return;
        }

        var copy = new List<EditRecord>(records);
        long upTo;
        lock (gate)
        {
            upTo = length;
            changed = false;
        }

        background.Start(folder, () => Rewrite(copy, upTo));
    }

    /// <summary>The error of the last rewrite on a worker, once; null when it went well.</summary>
    public Exception? TakeFailure()
    {
        lock (gate)
        {
            var taken = failure;
            failure = null;
            return taken;
        }
    }

    /// <summary>Waits for a rewrite still running, so that nothing else writes the world's files meanwhile.</summary>
    public void Join() => background.Join(folder);

    /// <summary>blocks.json now holds every record: the side file goes. A failed removal is left for the next read to apply again.</summary>
    public void Written()
    {
        Join();
        lock (gate)
        {
            Remove(files, folder);
            length = 0;
            changed = false;
        }
    }

    /// <summary>Removes a world's side file, if there is one.</summary>
    internal static void Remove(IFileSystem files, string folder)
    {
        var path = folder + StoragePaths.EDITS_FILE;
        if (files.Inspect(path) is { Kind: not FileKind.Missing } or { IsLink: true })
        {
            files.Delete(path);
        }
    }

    private void Rewrite(List<EditRecord> copy, long upTo)
    {
        try
        {
            var text = new JsonTextWriter(Math.Max(256, copy.Count * 40));
            Data.WriteJournal(text, copy);
            AtomicFile.Replace(files, blocksPath, text.WrittenSpan);
            lock (gate)
            {
                Cut(upTo);
            }
        }
        catch (Exception error)
        {
            // Nothing is lost: the side file still holds every line. The next save tries again.
            lock (gate)
            {
                failure = error;
                changed = true;
            }
        }
    }

    // Keeps only the lines appended after the copy was taken.
    private void Cut(long upTo)
    {
        if (upTo == 0)
        {
            return;
        }

        if (upTo == length)
        {
            files.Delete(sidePath);
            length = 0;
            return;
        }

        var kept = files.ReadAllBytes(sidePath).AsSpan((int)upTo, (int)(length - upTo));
        AtomicFile.Replace(files, sidePath, kept);
        length -= upTo;
    }
}
