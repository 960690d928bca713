namespace Cubestead.World;

/// <summary>A world map operation refused for the state of a chunk; the message names the chunk.</summary>
public sealed class ChunkException : InvalidOperationException
{
    public ChunkException(string prefix, int cx, int cz)
        : base(prefix + Text.Int(cx) + "," + Text.Int(cz) + ")")
    {
        this.cx = cx;
        this.cz = cz;
    }

    public int cx { get; }

    public int cz { get; }
}
