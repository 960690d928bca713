using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>What the far terrain reads from the map, on the main thread: the journal's cells and which chunks are drawn up close.</summary>
public sealed partial class Map
{
    /// <summary>Copies the journal's deciding record of every cell in the chunks a far tile covers.</summary>
    internal void CopyEdits(FarTileKey key, List<FarEdit> into)
    {
        into.Clear();
        editIndex.Sync(records);
        var chunks = 1 << key.Level;
        for (var cx = key.FirstChunkX; cx < key.FirstChunkX + chunks; cx++)
        {
            for (var cz = key.FirstChunkZ; cz < key.FirstChunkZ + chunks; cz++)
            {
                if (!editIndex.Has(cx, cz))
                {
                    continue;
                }

                foreach (var cell in editIndex.CellsOf(cx, cz))
                {
                    into.Add(new FarEdit((cx * CHUNK_SIZE) + cell.lx, cell.y, (cz * CHUNK_SIZE) + cell.lz, records[cell.First].block));
                }
            }
        }
    }

    /// <summary>
    /// Whether the chunk's loaded mesh stands where far terrain would: its own blocks are all in
    /// the scene, or the renderer draws its mesh already. Read from the grid, that mesh is whole
    /// while the block objects are still coming, which in a chunk with caves takes a while.
    /// </summary>
    internal bool DrawnUpClose(int cx, int cz) =>
        registry.TryGetValue((cx, cz), out var config)
        && ((config.status is ChunkStatus.BlockLoading or ChunkStatus.BlockLoaded && config.blockGroup.GetComponent<CubeMeshGroup>() is { Shown: true })
            || (config.status == ChunkStatus.BlockLoaded && config.QueuedBlocks == 0));
}
