using System.Numerics;

namespace Cubestead.World;

/// <summary>
/// Ground first: a body collides with block objects, and a chunk loaded behind a long spawn queue
/// (fast travel over ground rich in caves and trees) has none yet. The chunks next to the player
/// get theirs at once, before the player can fall or walk into them.
/// </summary>
public sealed partial class Map
{
    /// <summary>How far out, in blocks, the ground is looked for around a body at rest.</summary>
    public const float GROUND_FIRST_REACH = 2f;

    /// <summary>The reach grows with speed: this many seconds of travel, up to <see cref="GROUND_FIRST_MAX_REACH"/>.</summary>
    public const float GROUND_FIRST_LEAD_SECONDS = 0.25f;

    public const float GROUND_FIRST_MAX_REACH = 8f;

    /// <summary>
    /// Spawns at once the queued blocks of every loaded chunk that has solid cells within reach of
    /// a body's feet, the reach growing with its speed. The rest of the queue keeps its order.
    /// </summary>
    public void SpawnGroundNear(Vector3 feet, Vector3 velocity)
    {
        if (blocksToLoad.Count == 0)
        {
            return;
        }

        var reach = MathF.Min(GROUND_FIRST_REACH + (velocity.Length() * GROUND_FIRST_LEAD_SECONDS), GROUND_FIRST_MAX_REACH);
        var x0 = (int)MathF.Floor(feet.X - reach + 0.5f);
        var x1 = (int)MathF.Floor(feet.X + reach + 0.5f);
        var z0 = (int)MathF.Floor(feet.Z - reach + 0.5f);
        var z1 = (int)MathF.Floor(feet.Z + reach + 0.5f);
        var y0 = Math.Max((int)MathF.Floor(feet.Y - reach + 0.5f), 0);
        var y1 = Math.Min((int)MathF.Floor(feet.Y + reach + PlayerHeightCells + 0.5f), CHUNK_HEIGHT - 1);
        if (y0 > y1)
        {
            return;
        }

        for (var cx = x0 >> 4; cx <= x1 >> 4; cx++)
        {
            for (var cz = z0 >> 4; cz <= z1 >> 4; cz++)
            {
                if (Registered(cx, cz) is { status: ChunkStatus.BlockLoaded, QueuedBlocks: > 0 } chunk
                    && HasSolid(chunk, Math.Max(x0, cx * CHUNK_SIZE), Math.Min(x1, (cx * CHUNK_SIZE) + CHUNK_SIZE - 1), y0, y1, Math.Max(z0, cz * CHUNK_SIZE), Math.Min(z1, (cz * CHUNK_SIZE) + CHUNK_SIZE - 1)))
                {
                    SpawnQueuedOf(chunk);
                }
            }
        }
    }

    // A standing body's height in cells, so that ground over its head counts too.
    private const int PlayerHeightCells = 2;

    private static bool HasSolid(ChunkConfig chunk, int x0, int x1, int y0, int y1, int z0, int z1)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    if (BlockKinds.IsSolid(chunk.Cells.Get(ChunkConfig.CellIndex(x - (chunk.cx * CHUNK_SIZE), y, z - (chunk.cz * CHUNK_SIZE)))))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Spawns the chunk's queued blocks in queue order and takes them out of the queue in one pass; the others keep theirs.</summary>
    internal void SpawnQueuedOf(ChunkConfig chunk)
    {
        var parent = chunk.blockGroup.Transform;
        var kept = 0;
        var i = 0;
        try
        {
            for (; i < blocksToLoad.Count; i++)
            {
                var entry = blocksToLoad[i];
                if (entry.parent != parent)
                {
                    blocksToLoad[kept++] = entry;
                    continue;
                }

                Spawn(entry.type, entry.x, entry.y, entry.z, parent);
            }

            chunk.QueuedBlocks = 0;
        }
        finally
        {
            // After a failed spawn its entry is dropped, as the spawn step drops one, and all behind
            // it moves up, the chunk's own too: the queue never holds an entry twice nor loses one.
            for (i++; i < blocksToLoad.Count; i++)
            {
                blocksToLoad[kept++] = blocksToLoad[i];
            }

            blocksToLoad.RemoveRange(kept, blocksToLoad.Count - kept);
        }
    }

    // The spawn step took an entry out of the queue: its chunk waits for one block fewer.
    private void Dequeued(BlockToLoad entry)
    {
        if (Registered(entry.x >> 4, entry.z >> 4) is { QueuedBlocks: > 0 } chunk && chunk.blockGroup.Transform == entry.parent)
        {
            chunk.QueuedBlocks--;
        }
    }
}
