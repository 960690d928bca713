namespace Cubestead.World;

public sealed partial class Map
{
    /// <summary>Every rule around an edit; addBlock and deleteBlock go through it.</summary>
    public BlockEdits Edits { get; }

    /// <summary>Raised after every addBlock and deleteBlock, for sounds and the hand.</summary>
    public event Action<BlockChange>? BlockEdited
    {
        add => Edits.Edited += value;
        remove => Edits.Edited -= value;
    }

    /// <summary>
    /// Whether the journal holds an edit that no file does, because its write failed (a full
    /// disk). The autosave and leaving the world write it again, so the edit is not lost.
    /// </summary>
    public bool JournalUnsaved => Edits.Unsaved;

    internal EditIndex JournalIndex => editIndex;

    /// <summary>Writes the whole journal to blocks.json now; until that succeeds it counts as unsaved.</summary>
    public void SaveJournal() => Edits.SaveAll();

    /// <summary>For the autosave and leaving: brings blocks.json up to date with the edits since its last rewrite.</summary>
    public void StoreJournal() => Edits.Store();

    /// <summary>Puts a block at the cell, journals it and spawns the block's object at once.</summary>
    public void addBlock(int type, int x, int y, int z) => Edits.Add(type, x, y, z);

    /// <summary>Empties the cell, journals it and destroys the block's object.</summary>
    public void deleteBlock(int x, int y, int z) => Edits.Delete(x, y, z);

    /// <summary>Gives the block at the cell an object if it touches air (or a see-through block of another kind) and takes it away if it does not.</summary>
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

            // A block seen through glass must stand as much as one beside air; one walled in by its own see-through kind need not.
            open = BlockKinds.Opens(type, getBlock(x + dir[d, 0], ny, z + dir[d, 2]));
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

    internal ChunkConfig LoadedChunk(int x, int z, string notExist, string notLoaded)
    {
        var cx = x >> 4;
        var cz = z >> 4;
        var chunk = Registered(cx, cz) ?? throw new ChunkException(notExist, cx, cz);
        return chunk.status == ChunkStatus.BlockLoaded ? chunk : throw new ChunkException(notLoaded, cx, cz);
    }

    internal static void CheckHeight(int y)
    {
        if (y < 0 || y >= CHUNK_HEIGHT)
        {
            throw new ArgumentOutOfRangeException(nameof(y), y, "block y lies from 0 to 255");
        }
    }

    internal static int CellOf(ChunkConfig chunk, int x, int y, int z) =>
        ChunkConfig.CellIndex(x - (chunk.cx * CHUNK_SIZE), y, z - (chunk.cz * CHUNK_SIZE));
}
