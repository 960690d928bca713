using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;
using static Cubestead.Players.Player;

namespace Cubestead.Players;

/// <summary>
/// Keeps the world around the player: ten times a second, chunks that left the keep window are
/// forgotten and those in the load window loaded, and a player below the world is put back on it.
/// Every frame of play the ground next to the player, and what lies within its reach, gets its
/// block objects first.
/// </summary>
public sealed class ChunkStreaming(Player player, Map map) : Behaviour
{
    public const string UPDATE_CHUNK_ROUTINE = "UpdateChunk";
    public const float UPDATE_CHUNK_INTERVAL = 0.1f;

    public int loadDistance = 16;
    public int unloadDistance = 24;

    // Where the last pass stood, to tell which way the player heads.
    private Vector3? passedAt;
    private readonly List<(int cx, int cz)> passChunks = [];
    private bool begun;

    /// <summary>Starts the routine; its first pass runs inside this call.</summary>
    public void Begin()
    {
        begun = true;
        StartRoutine(UPDATE_CHUNK_ROUTINE, UpdateChunk());
    }

    public override void Update()
    {
        // While the world loads or stands paused nothing moves, and the queue goes in its order.
        if (begun && Clock.FrameTime != 0f)
        {
            map.SpawnGroundNear(player.Transform.Position, player.velocity);
            map.SpawnReachNear(player.cam.Transform.Position, player.methodDistance);
        }
    }

    /// <summary>
    /// The chunk window around the player: the upper bound is the chunk after p + d unless p + d
    /// lies on a border. It never reaches past the world border, so a pass is bounded wherever
    /// the player stands.
    /// </summary>
    public chunksBoundary findChunksInDistance(float distance)
    {
        var p = player.Transform.Position;
        return new chunksBoundary(
            WorldBorder.ChunkFloor(p.X - distance),
            WorldBorder.ChunkCeiling(p.X + distance),
            WorldBorder.ChunkFloor(p.Z - distance),
            WorldBorder.ChunkCeiling(p.Z + distance));
    }

    /// <summary>One pass: unload what left the keep window, load what is in the load window.</summary>
    public void UpdateChunkPass()
    {
        var load = findChunksInDistance(loadDistance);
        var keep = findChunksInDistance(unloadDistance);
        // The same chunks as getLoadedChunks lists, in one reused list: a pass makes no garbage.
        map.CopyChunksWhere(ChunkStatus.BlockLoaded, passChunks);
        foreach (var (cx, cz) in passChunks)
        {
            if (!Inside(keep, cx, cz, 0))
            {
                map.unloadChunk(cx, cz);
            }
        }

        // Computed chunks next to the load window stay: loading needs them as neighbours.
        map.CopyChunksWhere(ChunkStatus.Calced, passChunks);
        foreach (var (cx, cz) in passChunks)
        {
            if (!Inside(load, cx, cz, 1))
            {
                map.unloadChunk(cx, cz);
            }
        }

        for (var cx = load.cx0; cx <= load.cx1; cx++)
        {
            for (var cz = load.cz0; cz <= load.cz1; cz++)
            {
                if (map.getChunkStatus(cx, cz) < ChunkStatus.BlockLoaded)
                {
                    map.loadChunk(cx, cz);
                }
            }
        }

        var p = player.Transform.Position;
        var moved = p - (passedAt ?? p);
        passedAt = p;
        map.PrepareAhead(load.cx0, load.cx1, load.cz0, load.cz1, moved.X, moved.Z);
    }

    private IEnumerable<Wait> UpdateChunk()
    {
        while (true)
        {
            CatchFall();
            UpdateChunkPass();
            yield return Wait.For(UPDATE_CHUNK_INTERVAL);
        }
    }

    // A hole through the bottom layer, dug by an older build, drops the player out of the world.
    private void CatchFall()
    {
        var p = player.Transform.Position;
        if (!WorldFloor.IsBelow(p))
        {
            return;
        }

        player.Transform.Position = WorldFloor.SurfaceAt(map, p);
        player.SetVelocity(Vector3.Zero);
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"fell below the world at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}), back on the surface at y = {player.Transform.Position.Y:F1}"));
    }

    private static bool Inside(chunksBoundary window, int cx, int cz, int margin) =>
        cx >= window.cx0 - margin && cx <= window.cx1 + margin && cz >= window.cz0 - margin && cz <= window.cz1 + margin;
}
