using System.Numerics;

namespace Cubestead.World;

/// <summary>
/// Ground first: a body collides with block objects, and a chunk loaded behind a long spawn queue
/// (fast travel over ground rich in caves and trees) has none yet. The chunks next to the player
/// get theirs at once, before the player can fall or walk into them; so do those within the
/// player's reach, since the targeting ray strikes block objects only.
/// </summary>
public sealed partial class Map
{
    /// <summary>How far ahead a body's way is looked along: this many seconds of its travel.</summary>
    public const float GROUND_FIRST_LEAD_SECONDS = 0.25f;

    /// <summary>The look ahead never goes further than this, in blocks, however fast the body.</summary>
    public const float GROUND_FIRST_MAX_LEAD = 8f;

    // Around the way: a body's half width and more, the cell under its feet, and its height and more.
    private const float WayMargin = 1f;
    private const float BodyHeight = 2f;

    /// <summary>
    /// Spawns at once the queued blocks of every loaded chunk that has solid cells on a body's way:
    /// from its feet to where its velocity takes them in <see cref="GROUND_FIRST_LEAD_SECONDS"/>,
    /// widened by a block all round and by its height upwards. The rest of the queue keeps its order.
    /// </summary>
    public void SpawnGroundNear(Vector3 feet, Vector3 velocity)
    {
        if (blocksToLoad.Count == 0)
        {
            return;
        }

        var lead = velocity * GROUND_FIRST_LEAD_SECONDS;
        var length = lead.Length();
        if (length > GROUND_FIRST_MAX_LEAD)
        {
            lead *= GROUND_FIRST_MAX_LEAD / length;
        }

        var low = Vector3.Min(feet, feet + lead) - new Vector3(WayMargin);
        var high = Vector3.Max(feet, feet + lead) + new Vector3(WayMargin, WayMargin + BodyHeight, WayMargin);
        SpawnQueuedWithSolidIn(low, high);
    }

    /// <summary>
    /// Spawns at once the queued blocks of every loaded chunk that has solid cells within reach
    /// of the eye (a box around it), so that every block drawn within reach can be aimed at.
    /// </summary>
    public void SpawnReachNear(Vector3 eye, float reach)
    {
        if (blocksToLoad.Count == 0 || !(reach > 0f))
        {
            return;
        }

        SpawnQueuedWithSolidIn(eye - new Vector3(reach), eye + new Vector3(reach));
    }

    private void SpawnQueuedWithSolidIn(Vector3 low, Vector3 high)
    {
        var x0 = WorldBorder.Cell(low.X);
        var x1 = WorldBorder.Cell(high.X);
        var z0 = WorldBorder.Cell(low.Z);
        var z1 = WorldBorder.Cell(high.Z);
        var y0 = Math.Max(WorldBorder.Cell(low.Y), 0);
        var y1 = Math.Min(WorldBorder.Cell(high.Y), CHUNK_HEIGHT - 1);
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
        // A chunk queues its blocks in one go, so they usually lie together, near the newest end
        // for a chunk just loaded: then only the entries behind them move, in one copy.
        var (first, count) = blocksToLoad.NewestRunOf(parent);
        if (count > 0 && count == chunk.QueuedBlocks)
        {
            SpawnRun(chunk, first, count);
            return;
        }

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

    private void SpawnRun(ChunkConfig chunk, int first, int count)
    {
        var parent = chunk.blockGroup.Transform;
        var done = 0;
        try
        {
            for (; done < count; done++)
            {
                var entry = blocksToLoad[first + done];
                Spawn(entry.type, entry.x, entry.y, entry.z, parent);
            }
        }
        finally
        {
            // A failed spawn's entry goes with those spawned before it, as the spawn step drops one.
            var removed = Math.Min(done + 1, count);
            blocksToLoad.RemoveRange(first, removed);
            chunk.QueuedBlocks -= removed;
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
