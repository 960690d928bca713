namespace Cubestead.World;

/// <summary>
/// A far tile: at level L it covers 2^L × 2^L chunks, 16 cells across of 2^L columns each, and
/// tiles of one level line up on multiples of their size, so each splits into four of the level below.
/// </summary>
public readonly record struct FarTileKey(int Level, int X, int Z)
{
    public int Step => 1 << Level;

    /// <summary>Width in blocks.</summary>
    public int Size => Map.CHUNK_SIZE << Level;

    public int MinX => X * Size;

    public int MinZ => Z * Size;

    /// <summary>The chunks it covers run from (X, Z) · 2^L on.</summary>
    public int FirstChunkX => X << Level;

    public int FirstChunkZ => Z << Level;

    public FarTileKey Child(int dx, int dz) => new(Level - 1, (X * 2) + dx, (Z * 2) + dz);

    /// <summary>The tile of a level that holds a block column.</summary>
    public static FarTileKey Holding(int level, int x, int z) => new(level, x >> (level + 4), z >> (level + 4));

    /// <summary>Horizontal distance from a point to the nearest column edge of the tile.</summary>
    public float DistanceTo(float px, float pz)
    {
        var x0 = MinX - 0.5f;
        var z0 = MinZ - 0.5f;
        var dx = MathF.Max(MathF.Max(x0 - px, 0f), px - (x0 + Size));
        var dz = MathF.Max(MathF.Max(z0 - pz, 0f), pz - (z0 + Size));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
