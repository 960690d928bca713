using SimplexNoise;

namespace Cubestead.World;

/// <summary>
/// A natural chunk's cells, without the journal: ground and sea by column, then caves, ores,
/// trees and plants. A pure function of the seed, the noise layers and the chunk; the fields
/// and buffers are kept between chunks, and an instance belongs to one thread.
/// </summary>
internal sealed class NaturalTerrain
{
    private const int Size = Map.CHUNK_SIZE;
    private const int Plane = Map.CHUNK_HEIGHT * Size;
    private const int Lattice = (Size / 4) + 1;

    private readonly float[,] height = new float[Size, Size];
    private readonly float[,] wetness = new float[Size, Size];
    private readonly NaturalColumn[] columns = new NaturalColumn[Size * Size];
    private readonly float[,] warmth = new float[Lattice, Lattice];
    private readonly NaturalCaves caves = new();
    private byte[]? scratch;

    public NaturalTerrain(Noise noise)
    {
        Noise = noise;
        SeedBits = NaturalHash.SeedBits(noise.seed);
    }

    public Noise Noise { get; }

    private int SeedBits { get; }

    /// <summary>Every cell of a narrow grid.</summary>
    public void Fill(Span<byte> grid, int cx, int cz)
    {
        Columns(cx, cz);
        Ground(grid, cx, cz);
        caves.Carve(grid, columns, Noise.seed, SeedBits, cx, cz);
        NaturalCaves.PlaceOres(grid, columns, SeedBits, cx, cz);
        NaturalTrees.Grow(grid, columns, Noise, SeedBits, cx, cz);
        NaturalTrees.Sow(grid, columns, SeedBits, cx, cz);
    }

    /// <summary>Every cell of an int grid, the same cells as the narrow one.</summary>
    public void Fill(Span<int> grid, int cx, int cz)
    {
        scratch ??= new byte[ChunkConfig.CELLS];
        Fill(scratch, cx, cz);
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] = scratch[i] - CellStore.Bias;
        }
    }

    /// <summary>The column rules of this chunk's fields, as <see cref="NaturalRules.Column(Noise, int, int)"/> gives them one by one.</summary>
    internal NaturalColumn[] Columns(int cx, int cz)
    {
        Noise.height(cx, cz, height);
        Noise.precipitation(cx, cz, wetness);
        for (var i = 0; i < Lattice; i++)
        {
            for (var j = 0; j < Lattice; j++)
            {
                warmth[i, j] = NaturalRules.LatticeTemperature(Noise.seed, (cx * 4) + i, (cz * 4) + j);
            }
        }

        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                var x = (cx * Size) + lx;
                var z = (cz * Size) + lz;
                var (i, j) = (lx >> 2, lz >> 2);
                var t = NaturalRules.BlendTemperature(warmth[i, j], warmth[i + 1, j], warmth[i, j + 1], warmth[i + 1, j + 1], x, z);
                columns[(lx * Size) + lz] = NaturalRules.Column(SeedBits, height[lx, lz], t, wetness[lx, lz], x, z);
            }
        }

        return columns;
    }

    private void Ground(Span<byte> grid, int cx, int cz)
    {
        grid.Fill(CellStore.ToNarrow((int)BlockType.Air));
        var stone = CellStore.ToNarrow((int)BlockType.Stone);
        var water = CellStore.ToNarrow((int)BlockType.Water);
        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                var column = columns[(lx * Size) + lz];
                var x = (cx * Size) + lx;
                var z = (cz * Size) + lz;
                // Deep down every climate is stone; the rules decide the layers near the top.
                var plain = Math.Max(0, column.Top - column.Depth - 4);
                var at = (lx * Plane) + lz;
                for (var y = 0; y < plain; y++)
                {
                    grid[at + (y * Size)] = stone;
                }

                var highest = Math.Min(column.Top, Map.CHUNK_HEIGHT - 1);
                for (var y = plain; y <= highest; y++)
                {
                    grid[at + (y * Size)] = CellStore.ToNarrow((int)NaturalRules.Cell(column, y, SeedBits, x, z));
                }

                // The sea over the ground, its surface as the rules give it (ice in the cold).
                for (var y = Math.Max(column.Top + 1, 0); y < NaturalRules.SeaLevel; y++)
                {
                    grid[at + (y * Size)] = water;
                }

                if (column.Top < NaturalRules.SeaLevel)
                {
                    grid[at + (NaturalRules.SeaLevel * Size)] = CellStore.ToNarrow((int)NaturalRules.Cell(column, NaturalRules.SeaLevel, SeedBits, x, z));
                }
            }
        }
    }
}
