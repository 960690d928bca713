using Cubestead.Storage;

namespace Cubestead.Players;

/// <summary>Chunk streaming and the autosave, reached through the player where the scene asks for them.</summary>
public sealed partial class Player
{
    public const string SAVE_INFO_ROUTINE = Autosave.SAVE_INFO_ROUTINE;
    public const string SAVE_INFO_STEP = Autosave.SAVE_INFO_STEP;

    private StoredState? stored;
    private ChunkStreaming? streaming;
    private Autosave? autosave;

    /// <summary>The state as stored when the world opened; see <see cref="StoredState"/>.</summary>
    public PlayerInfo? storedInfo
    {
        get => Stored().Info;
        set => Stored().Info = value;
    }

    /// <summary>Load distance in units; the preferences set it.</summary>
    public int loadDistance
    {
        get => Streaming().loadDistance;
        set => Streaming().loadDistance = value;
    }

    /// <summary>Keep distance in units: loaded chunks beyond it are forgotten.</summary>
    public int unloadDistance
    {
        get => Streaming().unloadDistance;
        set => Streaming().unloadDistance = value;
    }

    public int SavesDone => Saving().SavesDone;

    /// <summary>Starts chunk streaming, then the autosave; each makes its first pass inside this call.</summary>
    public void startActive()
    {
        Streaming().Begin();
        Saving().Begin();
    }

    /// <summary>Writes the player file once more, by the autosave's rule (leaving the world, closing the window).</summary>
    public PlayerInfo SaveNow() => Saving().SaveNow();

    internal chunksBoundary findChunksInDistance(float distance) => Streaming().findChunksInDistance(distance);

    internal void UpdateChunkPass() => Streaming().UpdateChunkPass();

    // The rig adds it; a player built without it still saves by the same rule.
    internal StoredState Stored() => stored ??= Object.GetComponent<StoredState>() ?? Object.AddComponent(new StoredState());

    private ChunkStreaming Streaming() => streaming ??= Object.GetRequiredComponent<ChunkStreaming>();

    private Autosave Saving() => autosave ??= Object.GetRequiredComponent<Autosave>();
}
