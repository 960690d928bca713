using System.Numerics;
using System.Runtime.ExceptionServices;
using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.World;

/// <summary>
/// Every rule around an edit in one place: what the player may edit, the cell, the journal in
/// memory and on disk, the redraw of meshes, and the event that sounds, the hand and the far
/// terrain follow. A new block behaviour joins here.
/// </summary>
public sealed class BlockEdits
{
    /// <summary>The layer that the player's destroy leaves standing.</summary>
    public const int BOTTOM_LAYER = 0;

    private readonly Map map;
    private EditLog? log;

    internal BlockEdits(Map map) => this.map = map;

    /// <summary>Raised after every add and delete, for sounds, the hand and the far terrain.</summary>
    public event Action<BlockChange>? Edited;

    /// <summary>Raised when a placement is refused, so the outline can flash.</summary>
    public event Action? PlacementRefused;

    /// <summary>
    /// Whether the journal holds an edit that no file does, because its write failed (a full
    /// disk). The autosave and leaving the world write the whole journal again, so it is not lost.
    /// </summary>
    public bool Unsaved { get; private set; }

    /// <summary>The player's destroy: refused on the bottom layer and beyond the world border; false when refused.</summary>
    public bool Destroy(int x, int y, int z)
    {
        if (!WorldBorder.Contains(x, z))
        {
            return false;
        }

        if (y <= BOTTOM_LAYER)
        {
            // Nothing lies under the bottom layer: a hole there drops the player out of the world.
            return false;
        }

        ThenUpdateRound(() => map.deleteBlock(x, y, z), x, y, z);
        // A plant goes with the ground it stands on, each an edit of its own so a reload agrees.
        for (var above = y + 1; above < Map.CHUNK_HEIGHT && StandsOnGround(map.getBlock(x, above, z)); above++)
        {
            var plant = above;
            ThenUpdateRound(() => map.deleteBlock(x, plant, z), x, plant, z);
        }

        return true;
    }

    /// <summary>
    /// The player's placement: refused beyond the world border and where the block would meet
    /// the body standing at the position; false when refused. A plant may be placed anywhere a
    /// block may, and goes once the block under it goes.
    /// </summary>
    public bool TryPlace(int type, Vector3 cell, Vector3 position, Bounds body)
    {
        // The two distance tests miss the head and the corners of a tall body: a block placed
        // there would trap the player inside it.
        if (!WorldBorder.Contains(cell) || Vector3.Distance(position, cell) <= 1f || Vector3.Distance(position - Axes.Up, cell) <= 1f || body.Overlaps(Bounds.FromCenter(cell, Vector3.One)))
        {
            PlacementRefused?.Invoke();
            return false;
        }

        var (x, y, z) = ((int)cell.X, (int)cell.Y, (int)cell.Z);
        ThenUpdateRound(() => map.addBlock(type, x, y, z), x, y, z);
        return true;
    }

    internal void Open(EditLog opened) => log = opened;

    private static bool StandsOnGround(int code) => BlockKinds.IsKnown(code) && BlockKinds.All[code].OnGround;

    private void ThenUpdateRound(Action change, int x, int y, int z)
    {
        try
        {
            change();
        }
        catch (Exception) when (Unsaved)
        {
            // The cell has changed though the journal could not be written: its neighbours must follow.
            map.updateRound(x, y, z);
            throw;
        }

        map.updateRound(x, y, z);
    }

    internal void Add(int type, int x, int y, int z)
    {
        var chunk = map.LoadedChunk(x, z, "[unloadChunk] Chunk Not Exist:(", "[unloadChunk] Chunk Not Loaded:(");
        Map.CheckHeight(y);
        WorldBorder.Check(x, z);
        chunk.Cells.Set(Map.CellOf(chunk, x, y, z), type);
        Journal(type, x, y, z, logged: true);
        try
        {
            Append(type, x, y, z);
        }
        finally
        {
            // The cell has changed even when its journal could not be written: its object follows.
            var group = chunk.blockGroup.Transform;
            // A second object in one cell would outlive the block's removal, so an older one gives way.
            group.FindChild(Text.Cell(x, y, z))?.Object.Destroy();
            map.Spawn(type, x, y, z, group);
            map.Relight(x, y, z);
            Redraw(chunk, x, z);
        }

        map.Log.Write("AddBlock: " + Text.Cell(x, y, z) + " " + Text.Int(type));
        Edited?.Invoke(new BlockChange(true, type, x, y, z));
    }

    internal void Delete(int x, int y, int z)
    {
        var chunk = map.LoadedChunk(x, z, "[deleteBlock]: Chunk Not Exist:(", "[unloadChunk] Chunk Not Loaded:(");
        Map.CheckHeight(y);
        WorldBorder.Check(x, z);
        var cell = Map.CellOf(chunk, x, y, z);
        var broken = chunk.Cells.Get(cell);
        chunk.Cells.Set(cell, (int)BlockType.Air);
        Journal((int)BlockType.Air, x, y, z, logged: false);
        try
        {
            Append((int)BlockType.Air, x, y, z);
        }
        finally
        {
            chunk.blockGroup.Transform.FindChild(Text.Cell(x, y, z))?.Object.Destroy();
            map.Relight(x, y, z);
            Redraw(chunk, x, z);
        }

        map.Log.Write("DeleteBlock: " + Text.Cell(x, y, z));
        Edited?.Invoke(new BlockChange(false, broken, x, y, z));
    }

    /// <summary>Writes the whole journal to blocks.json now; until that succeeds it counts as unsaved.</summary>
    internal void SaveAll()
    {
        Unsaved = true;
        var opened = Log();
        opened.Join();
        map.data.SaveBlockEdit(map.worldName, map.records);
        Unsaved = false;
        opened.Written();
    }

    /// <summary>
    /// The autosave's and the leaving's part: a journal with an unwritten edit is written whole at
    /// once; else blocks.json is rewritten on a worker when an edit came since the last rewrite.
    /// A rewrite that failed on a worker is reported here.
    /// </summary>
    internal void Store()
    {
        if (Unsaved)
        {
            SaveAll();
            return;
        }

        if (log is null)
        {
            return;
        }

        var failed = log.TakeFailure();
        if (log.Changed)
        {
            log.RewriteInBackground(map.records);
        }

        if (failed is not null)
        {
            ExceptionDispatchInfo.Throw(failed);
        }
    }

    // A map that never opened its world through the start step opens the side file at its first edit.
    private EditLog Log()
    {
        if (log is null)
        {
            map.data.ReadJournal(map.worldName, out var sideLength);
            log = map.data.OpenEditLog(map.worldName, sideLength);
        }

        return log;
    }

    private void Append(int type, int x, int y, int z)
    {
        try
        {
            Log().Append(new EditRecord(type, x, y, z));
        }
        catch
        {
            Unsaved = true;
            throw;
        }
    }

    /// <summary>Replaces every record of the cell, or appends one when it has none.</summary>
    private void Journal(int type, int x, int y, int z, bool logged)
    {
        var records = map.records;
        var index = map.JournalIndex;
        index.Sync(records);
        var cell = index.Find(x, y, z);
        if (cell is null)
        {
            records.Add(new EditRecord(type, x, y, z));
            index.Appended(records);
            return;
        }

        foreach (var position in cell.Positions)
        {
            if (logged)
            {
                map.Log.Write("asdf0:" + Text.Int(type));
                map.Log.Write("asdf1:" + Text.Int(records[position].block));
            }

            records[position] = new EditRecord(type, x, y, z);
            if (logged)
            {
                map.Log.Write("asdf2:" + Text.Int(records[position].block));
            }
        }
    }

    /// <summary>
    /// Meshes hide faces by the neighbouring cells, so an edit redraws its chunk and, on a border,
    /// the loaded chunk across it, even when no block object came or went there. Far tiles follow
    /// the <see cref="Edited"/> event.
    /// </summary>
    private void Redraw(ChunkConfig chunk, int x, int z)
    {
        Invalidate(chunk);
        var lx = x - (chunk.cx * Map.CHUNK_SIZE);
        var lz = z - (chunk.cz * Map.CHUNK_SIZE);
        if (lx == 0)
        {
            Invalidate(map.Registered(chunk.cx - 1, chunk.cz));
        }
        else if (lx == Map.CHUNK_SIZE - 1)
        {
            Invalidate(map.Registered(chunk.cx + 1, chunk.cz));
        }

        if (lz == 0)
        {
            Invalidate(map.Registered(chunk.cx, chunk.cz - 1));
        }
        else if (lz == Map.CHUNK_SIZE - 1)
        {
            Invalidate(map.Registered(chunk.cx, chunk.cz + 1));
        }
    }

    private static void Invalidate(ChunkConfig? chunk)
    {
        if (chunk is not null && chunk.status == ChunkStatus.BlockLoaded)
        {
            chunk.blockGroup.GetComponent<CubeMeshGroup>()?.Invalidate();
        }
    }
}
