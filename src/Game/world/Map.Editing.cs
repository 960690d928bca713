using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.World;

public sealed partial class Map
{
    /// <summary>Raised after every addBlock and deleteBlock, for sounds and the hand.</summary>
    public event Action<BlockChange>? BlockEdited;

    /// <summary>
    /// Whether the journal holds an edit that blocks.json does not, because its write failed (a
    /// full disk). The autosave and leaving the world write it again, so the edit is not lost.
    /// </summary>
    public bool JournalUnsaved { get; private set; }

    /// <summary>Writes the whole journal to blocks.json; until that succeeds it counts as unsaved.</summary>
    public void SaveJournal()
    {
        JournalUnsaved = true;
        data.SaveBlockEdit(worldName, records);
        JournalUnsaved = false;
    }

    /// <summary>Puts a block at the cell, journals it, writes the journal and spawns the block's object at once.</summary>
    public void addBlock(int type, int x, int y, int z)
    {
        var chunk = LoadedChunk(x, z, "[unloadChunk] Chunk Not Exist:(", "[unloadChunk] Chunk Not Loaded:(");
        CheckHeight(y);
        chunk.Cells.Set(CellOf(chunk, x, y, z), type);
        Journal(type, x, y, z, logged: true);
        try
        {
            SaveJournal();
        }
        finally
        {
            // The cell has changed even when its journal could not be written: its object follows.
            var group = chunk.blockGroup.Transform;
            // A second object in one cell would outlive the block's removal, so an older one gives way.
            group.FindChild(Text.Cell(x, y, z))?.Object.Destroy();
            Spawn(type, x, y, z, group);
            Redraw(chunk, x, z);
        }

        Log.Write("AddBlock: " + Text.Cell(x, y, z) + " " + Text.Int(type));
        BlockEdited?.Invoke(new BlockChange(true, type, x, y, z));
    }

    /// <summary>Empties the cell, journals it, writes the journal and destroys the block's object.</summary>
    public void deleteBlock(int x, int y, int z)
    {
        var chunk = LoadedChunk(x, z, "[deleteBlock]: Chunk Not Exist:(", "[unloadChunk] Chunk Not Loaded:(");
        CheckHeight(y);
        var broken = chunk.Cells.Get(CellOf(chunk, x, y, z));
        chunk.Cells.Set(CellOf(chunk, x, y, z), (int)BlockType.Air);
        Journal((int)BlockType.Air, x, y, z, logged: false);
        try
        {
            SaveJournal();
        }
        finally
        {
            chunk.blockGroup.Transform.FindChild(Text.Cell(x, y, z))?.Object.Destroy();
            Redraw(chunk, x, z);
        }

        Log.Write("DeleteBlock: " + Text.Cell(x, y, z));
        BlockEdited?.Invoke(new BlockChange(false, broken, x, y, z));
    }

    /// <summary>Gives the block at the cell an object if it touches air (or a see-through block) and takes it away if it does not.</summary>
    public void updateBlock(int x, int y, int z)
    {
        var chunk = LoadedChunk(x, z, "[deleteBlock]: Chunk Not Exist:(", "[unloadChunk] Chunk Not Loaded:(");
        var type = getBlock(x, y, z);
        if (type < 0)
        {
            return;
        }

        var open = false;
        for (var d = 0; d < 6 && !open; d++)
        {
            var ny = y + dir[d, 1];
            // Unlike loading, the space above the top does not open a block here.
            if (ny < 0 || ny >= CHUNK_HEIGHT)
            {
                continue;
            }

            // A block seen through glass must stand as much as one beside air.
            open = BlockKinds.IsClear(getBlock(x + dir[d, 0], ny, z + dir[d, 2]));
        }

        var group = chunk.blockGroup.Transform;
        var existing = group.FindChild(Text.Cell(x, y, z));
        if (!open && existing is not null)
        {
            existing.Object.Destroy();
        }
        else if (open && existing is null)
        {
            Spawn(type, x, y, z, group);
        }
    }

    /// <summary>Updates the six neighbours of the cell in the order of <see cref="dir"/>; the first error ends it.</summary>
    public void updateRound(int x, int y, int z)
    {
        for (var d = 0; d < 6; d++)
        {
            updateBlock(x + dir[d, 0], y + dir[d, 1], z + dir[d, 2]);
        }
    }

    private ChunkConfig LoadedChunk(int x, int z, string notExist, string notLoaded)
    {
        var cx = x >> 4;
        var cz = z >> 4;
        var chunk = Registered(cx, cz) ?? throw new ChunkException(notExist, cx, cz);
        return chunk.status == ChunkStatus.BlockLoaded ? chunk : throw new ChunkException(notLoaded, cx, cz);
    }

    private static void CheckHeight(int y)
    {
        if (y < 0 || y >= CHUNK_HEIGHT)
        {
            throw new ArgumentOutOfRangeException(nameof(y), y, "block y lies from 0 to 255");
        }
    }

    private static int CellOf(ChunkConfig chunk, int x, int y, int z) =>
        ChunkConfig.CellIndex(x - (chunk.cx * CHUNK_SIZE), y, z - (chunk.cz * CHUNK_SIZE));

    /// <summary>Replaces every record of the cell, or appends one when it has none.</summary>
    private void Journal(int type, int x, int y, int z, bool logged)
    {
        editIndex.Sync(records);
        var cell = editIndex.Find(x, y, z);
        if (cell is null)
        {
            records.Add(new EditRecord(type, x, y, z));
            editIndex.Appended(records);
            return;
        }

        foreach (var position in cell.Positions)
        {
            if (logged)
            {
                Log.Write("asdf0:" + Text.Int(type));
                Log.Write("asdf1:" + Text.Int(records[position].block));
            }

            records[position] = new EditRecord(type, x, y, z);
            if (logged)
            {
                Log.Write("asdf2:" + Text.Int(records[position].block));
            }
        }
    }

    /// <summary>
    /// Meshes hide faces by the neighbouring cells, so an edit redraws its chunk and, on a border,
    /// the loaded chunk across it, even when no block object came or went there.
    /// </summary>
    private void Redraw(ChunkConfig chunk, int x, int z)
    {
        Invalidate(chunk);
        var lx = x - (chunk.cx * CHUNK_SIZE);
        var lz = z - (chunk.cz * CHUNK_SIZE);
        if (lx == 0)
        {
            Invalidate(Registered(chunk.cx - 1, chunk.cz));
        }
        else if (lx == CHUNK_SIZE - 1)
        {
            Invalidate(Registered(chunk.cx + 1, chunk.cz));
        }

        if (lz == 0)
        {
            Invalidate(Registered(chunk.cx, chunk.cz - 1));
        }
        else if (lz == CHUNK_SIZE - 1)
        {
            Invalidate(Registered(chunk.cx, chunk.cz + 1));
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
