namespace Cubestead.World;

/// <summary>How far a chunk has been brought; the values are ordered and compared by order.</summary>
public enum ChunkStatus
{
    Unload = 0,
    Calced = 1,
    BlockLoading = 2,
    BlockLoaded = 3,
}
