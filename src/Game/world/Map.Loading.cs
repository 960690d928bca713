using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.World;

public sealed partial class Map
{
    /// <summary>Generates the chunk and its four side neighbours and queues every solid block that touches air.</summary>
    public void loadChunk(int cx, int cz)
    {
        var status = getChunkStatus(cx, cz);
        if (status is ChunkStatus.BlockLoading or ChunkStatus.BlockLoaded)
        {
            throw new ChunkException("[loadChunk] Chunk Already Loaded: (", cx, cz);
        }

        var chunk = calcChunk(cx, cz);
        chunk.setStatus(ChunkStatus.BlockLoading);
        var queuedBefore = blocksToLoad.Count;
        var done = false;
        try
        {
            calcChunk(cx + 1, cz);
            calcChunk(cx - 1, cz);
            calcChunk(cx, cz + 1);
            calcChunk(cx, cz - 1);
            VisibleCells.Queue(chunk, Generated(cx + 1, cz), Generated(cx - 1, cz), Generated(cx, cz + 1), Generated(cx, cz - 1), blocksToLoad);
            var group = chunk.blockGroup.Transform;
            group.EnsureChildCapacity(group.Children.Count + blocksToLoad.Count - queuedBefore);
            chunk.QueuedBlocks += blocksToLoad.Count - queuedBefore;
            done = true;
        }
        finally
        {
            // A failed neighbour must not leave the chunk stuck half loaded: it can be loaded again.
            if (!done)
            {
                blocksToLoad.RemoveRange(queuedBefore, blocksToLoad.Count - queuedBefore);
                chunk.setStatus(ChunkStatus.Calced);
            }
        }

        chunk.setStatus(ChunkStatus.BlockLoaded);
        // The mesh reads the grid, which is whole from now on.
        chunk.blockGroup.GetComponent<CubeMeshGroup>()?.Invalidate();
    }

    /// <summary>Removes the chunk from the registry and destroys its group object with every block object.</summary>
    public void unloadChunk(int cx, int cz)
    {
        var config = Registered(cx, cz) ?? throw new ChunkException("[unloadChunk]: Chunk Not Exist:(", cx, cz);
        if (config.status == ChunkStatus.Unload)
        {
            throw new ChunkException("[unloadChunk]: Chunk Not Loaded:(", cx, cz);
        }

        config.blockGroup.Destroy();
        chunkConfigs.Remove(config);
        registry.Remove((cx, cz));
        light?.Forget(cx, cz);
        if (config.Cells.Narrow is { } grid)
        {
            grids.Return(grid);
        }

        if (lastOpacityChunk == config)
        {
            lastOpacityChunk = null;
        }

        Log.Write("unload chunk :" + Text.Int(cx) + "," + Text.Int(cz));
    }

    /// <summary>Spawns the oldest queued blocks, at most BLOCK_LOAD_PER_FRAME, newest of them first.</summary>
    public override void Update()
    {
        CollectPrepared();
        light?.Collect();
        var n = Math.Min(blocksToLoad.Count, BLOCK_LOAD_PER_FRAME);
        if (n == 0)
        {
            return;
        }

        var i = n - 1;
        try
        {
            for (; i >= 0; i--)
            {
                var entry = blocksToLoad[i];
                Dequeued(entry);
                // The chunk may have been unloaded since: its entries are dropped unspawned.
                if (entry.parent.Object.IsAlive)
                {
                    Spawn(entry.type, entry.x, entry.y, entry.z, entry.parent);
                }
            }
        }
        finally
        {
            // One removal for the whole batch; an entry whose spawn failed is dropped too, so the queue always drains.
            var first = Math.Max(i, 0);
            blocksToLoad.RemoveRange(first, n - first);
        }
    }

    /// <summary>A block object under a chunk group, or none: for a liquid, and (logged) for a code that has no template.</summary>
    internal SceneObject? Spawn(int type, int x, int y, int z, Transform parent)
    {
        if (BlockKinds.IsLiquid(type))
        {
            return null;
        }

        var template = type >= 0 && type < blocks.Length ? blocks[type] : null;
        if (template is null)
        {
            Log.Write("no template for block " + Text.Int(type) + " at " + Text.Cell(x, y, z));
            return null;
        }

        var block = Scene.Instantiate(template, Text.Cell(x, y, z), new Vector3(x, y, z), parent);
        block.Tag = BLOCK_TAG;
        return block;
    }

    private ChunkConfig Generated(int cx, int cz)
    {
        var config = Registered(cx, cz) ?? throw new ChunkException("[getBlock] Chunk Not Exist: (", cx, cz);
        return config.status == ChunkStatus.Unload ? throw new ChunkException("[getBlock] Chunk Not Calced: (", cx, cz) : config;
    }
}
