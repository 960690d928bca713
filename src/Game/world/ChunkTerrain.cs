using SimplexNoise;

namespace Cubestead.World;

/// <summary>
/// A chunk's terrain, without the journal: its three noise fields and the cell rules, written into
/// a grid the caller owns. The fields are kept between chunks, so generating allocates nothing;
/// an instance and its noise belong to one thread.
/// </summary>
internal sealed class ChunkTerrain
{
    private const int Size = Map.CHUNK_SIZE;

    private readonly float[,] height = new float[Size, Size];
    private readonly float[,] soil = new float[Size, Size];
    private readonly float[,] grassPeak = new float[Size, Size];

    public ChunkTerrain(Noise noise) => Noise = noise;

    public Noise Noise { get; }

    /// <summary>Every cell of the grid, from the fields asked for in the order height, soil, grass peak.</summary>
    public void Fill(int[] grid, int cx, int cz)
    {
        var h = Noise.height(cx, cz, height);
        var s = Noise.soil(cx, cz, soil);
        var g = Noise.grassPeak(cx, cz, grassPeak);
        TerrainColumns.Fill(grid, h, s, g);
    }
}
