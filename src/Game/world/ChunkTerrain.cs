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

    // Set for a natural world: its own rules take the place of the classic ones.
    private readonly NaturalTerrain? natural;

    public ChunkTerrain(Noise noise, WorldType type = WorldType.Classic)
    {
        Noise = noise;
        Type = type;
        natural = type == WorldType.Natural ? new NaturalTerrain(noise) : null;
    }

    public Noise Noise { get; }

    public WorldType Type { get; }

    /// <summary>Every cell of a narrow grid, from the fields asked for in the order height, soil, grass peak.</summary>
    public void Fill(byte[] grid, int cx, int cz)
    {
        if (natural is not null)
        {
            natural.Fill(grid, cx, cz);
            return;
        }

        Fields(cx, cz, out var h, out var s, out var g);
        TerrainColumns.Fill(grid, h, s, g);
    }

    /// <summary>Every cell of an int grid, the same way.</summary>
    public void Fill(int[] grid, int cx, int cz)
    {
        if (natural is not null)
        {
            natural.Fill(grid, cx, cz);
            return;
        }

        Fields(cx, cz, out var h, out var s, out var g);
        TerrainColumns.Fill(grid, h, s, g);
    }

    /// <summary>Every cell of the store, in the width it has now.</summary>
    public void Fill(CellStore cells, int cx, int cz)
    {
        if (cells.Narrow is { } narrow)
        {
            Fill(narrow, cx, cz);
        }
        else
        {
            Fill(cells.Wide!, cx, cz);
        }
    }

    private void Fields(int cx, int cz, out float[,] h, out float[,] s, out float[,] g)
    {
        h = Noise.height(cx, cz, height);
        s = Noise.soil(cx, cz, soil);
        g = Noise.grassPeak(cx, cz, grassPeak);
    }
}
