using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>Chunk streaming around the player and the autosave of its state.</summary>
public sealed partial class Player
{
    public const string UPDATE_CHUNK_ROUTINE = "UpdateChunk";
    public const string SAVE_INFO_ROUTINE = "SaveInfo";
    public const float UPDATE_CHUNK_INTERVAL = 0.1f;
    public const float SAVE_INFO_INTERVAL = 2f;

    /// <summary>The step named by a failed autosave among the scene's failures.</summary>
    public const string SAVE_INFO_STEP = "routine " + SAVE_INFO_ROUTINE;

    private StoredState? stored;

    /// <summary>The state as stored when the world opened; see <see cref="StoredState"/>.</summary>
    public PlayerInfo? storedInfo
    {
        get => Stored().Info;
        set => Stored().Info = value;
    }

    // Where the last streaming pass stood, to tell which way the player heads.
    private Vector3? passedAt;
    private readonly List<(int cx, int cz)> passChunks = [];

    /// <summary>Autosaves that wrote the player file; a warning about a failed one can go once this grows.</summary>
    public int SavesDone { get; private set; }

    /// <summary>Starts chunk streaming, then the autosave; each makes its first pass inside this call.</summary>
    public void startActive()
    {
        StartRoutine(UPDATE_CHUNK_ROUTINE, UpdateChunk());
        StartRoutine(SAVE_INFO_ROUTINE, SaveInfo());
    }

    /// <summary>Writes the player file once more, by the autosave's rule (leaving the world, closing the window).</summary>
    public PlayerInfo SaveNow()
    {
        var info = InfoToSave();
        data.SavePlayerInfo(map.worldName, info);
        return info;
    }

    internal PlayerInfo InfoToSave() => Stored().ToSave(new PlayerInfo(Transform.Position, targetRotation, velocity, isFlying));

    /// <summary>The chunk window around the player: the upper bound is the chunk after p + d unless p + d lies on a border.</summary>
    internal chunksBoundary findChunksInDistance(float distance)
    {
        var p = Transform.Position;
        return new chunksBoundary(
            (int)MathF.Floor((p.X - distance) / Map.CHUNK_SIZE),
            (int)MathF.Ceiling((p.X + distance) / Map.CHUNK_SIZE),
            (int)MathF.Floor((p.Z - distance) / Map.CHUNK_SIZE),
            (int)MathF.Ceiling((p.Z + distance) / Map.CHUNK_SIZE));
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

    /// <summary>One pass of the streaming routine: unload what left the keep window, load what is in the load window.</summary>
    internal void UpdateChunkPass()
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

        var p = Transform.Position;
        var moved = p - (passedAt ?? p);
        passedAt = p;
        map.PrepareAhead(load.cx0, load.cx1, load.cz0, load.cz1, moved.X, moved.Z);
    }

    // A hole through the bottom layer, dug by an older build, drops the player out of the world.
    private void CatchFall()
    {
        var p = Transform.Position;
        if (!WorldFloor.IsBelow(p))
        {
            return;
        }

        Transform.Position = WorldFloor.SurfaceAt(map, p);
        velocity = Vector3.Zero;
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"fell below the world at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}), back on the surface at y = {Transform.Position.Y:F1}"));
    }

    private IEnumerable<Wait> SaveInfo()
    {
        while (true)
        {
            try
            {
                data.SavePlayerInfo(map.worldName, InfoToSave());
                // The journal catches up with the edits since its last rewrite, a failed one above all.
                map.StoreJournal();

                SavesDone++;
            }
            catch (Exception error) when (error is StorageException or IOException or UnauthorizedAccessException)
            {
                // A full disk must not end the autosave: it tries again at the next tick, and
                // the scene still hears of every failure.
                Scene.Report(this, SAVE_INFO_STEP, error);
            }

            yield return Wait.For(SAVE_INFO_INTERVAL);
        }
    }

    // The rig adds it; a player built without it still saves by the same rule.
    private StoredState Stored() => stored ??= Object.GetComponent<StoredState>() ?? Object.AddComponent(new StoredState());

    private static bool Inside(chunksBoundary window, int cx, int cz, int margin) =>
        cx >= window.cx0 - margin && cx <= window.cx1 + margin && cz >= window.cz0 - margin && cz <= window.cz1 + margin;
}
