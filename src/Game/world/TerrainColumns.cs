namespace Cubestead.World;

/// <summary>
/// Terrain of a chunk grid from its three noise fields. For each column, by the first rule that
/// holds (in 32-bit floats): Air where h ≤ y; Grass where h − 1 ≤ y ≤ g; Soil where h − 1 ≤ y;
/// Soil where h − s ≤ y; Stone otherwise.
/// </summary>
internal static class TerrainColumns
{
    private const int Size = Map.CHUNK_SIZE;
    private const int Height = Map.CHUNK_HEIGHT;
    private const int Plane = Height * Size;

    /// <summary>The cell that the rules give one column at height y.</summary>
    public static int Cell(float y, float h, float s, float g)
    {
        if (h <= y)
        {
            return (int)BlockType.Air;
        }

        if (h - 1f <= y)
        {
            return y <= g ? (int)BlockType.Grass : (int)BlockType.Soil;
        }

        return h - s <= y ? (int)BlockType.Soil : (int)BlockType.Stone;
    }

    /// <summary>Fills a whole grid: rows that are stone or air across a slice of constant lx are span fills.</summary>
    public static void Fill(Span<int> grid, float[,] h, float[,] s, float[,] g) =>
        Fill(grid, h, s, g, (int)BlockType.Air, (int)BlockType.Grass, (int)BlockType.Soil, (int)BlockType.Stone);

    /// <summary>The same cells into a narrow grid, as <see cref="CellStore"/> holds them.</summary>
    public static void Fill(Span<byte> grid, float[,] h, float[,] s, float[,] g) =>
        Fill(grid, h, s, g, Narrow(BlockType.Air), Narrow(BlockType.Grass), Narrow(BlockType.Soil), Narrow(BlockType.Stone));

    private static byte Narrow(BlockType type) => CellStore.ToNarrow((int)type);

    // One body for both cell widths; the four codes are given in the width stored.
    private static void Fill<T>(Span<T> grid, float[,] h, float[,] s, float[,] g, T air, T grass, T soil, T stone)
        where T : struct
    {
        Span<int> soilFrom = stackalloc int[Size];
        Span<int> topFrom = stackalloc int[Size];
        Span<int> airFrom = stackalloc int[Size];
        for (var lx = 0; lx < Size; lx++)
        {
            var lowest = Height;
            var highest = 0;
            for (var lz = 0; lz < Size; lz++)
            {
                var hv = h[lx, lz];
                // Each rule's condition only turns true going up, so a column is four bands.
                var airAt = FirstAtOrAbove(hv);
                var top = Math.Min(FirstAtOrAbove(hv - 1f), airAt);
                var soilAt = Math.Min(FirstAtOrAbove(hv - s[lx, lz]), top);
                airFrom[lz] = airAt;
                topFrom[lz] = top;
                soilFrom[lz] = soilAt;
                lowest = Math.Min(lowest, soilAt);
                highest = Math.Max(highest, airAt);
            }

            var slice = grid.Slice(lx * Plane, Plane);
            slice[..(lowest * Size)].Fill(stone);
            slice[(highest * Size)..].Fill(air);
            for (var y = lowest; y < highest; y++)
            {
                var row = slice.Slice(y * Size, Size);
                for (var lz = 0; lz < Size; lz++)
                {
                    row[lz] = y >= airFrom[lz] ? air
                        : y >= topFrom[lz] ? (y <= g[lx, lz] ? grass : soil)
                        : y >= soilFrom[lz] ? soil
                        : stone;
                }
            }
        }
    }

    /// <summary>The lowest y of 0..256 with a ≤ y; 256 when none of 0..255 qualifies (a NaN never does).</summary>
    internal static int FirstAtOrAbove(float a)
    {
        if (a <= 0f)
        {
            return 0;
        }

        if (!(a <= Height - 1))
        {
            return Height;
        }

        return (int)MathF.Ceiling(a);
    }
}
