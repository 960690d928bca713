namespace Cubestead.World;

/// <summary>
/// Caves and ores of a natural chunk. Caves are carved where two smooth 3D fields both come
/// near zero (winding tunnels) or one of them runs high (chambers); the fields are sampled on a
/// lattice every eight blocks across and four up, aligned to world coordinates, and blended between, so both sides
/// of a chunk border agree. Shore and sea columns keep their stone whole, so no cave meets the
/// sea; the bottom two layers are never carved. One instance per thread.
/// </summary>
internal sealed class NaturalCaves
{
    private const int Size = Map.CHUNK_SIZE;
    private const int Plane = Map.CHUNK_HEIGHT * Size;
    // The fields vary slowly across, faster upward: sampled every eight blocks across and four up.
    private const int Step = 8;
    private const int Rise = 4;
    private const int Lattice = (Size / Step) + 1;
    private const int Levels = (Map.CHUNK_HEIGHT / Rise) + 1;

    /// <summary>Caves start here: y = 0 and 1 stay whole.</summary>
    public const int Lowest = 2;

    // Widely spaced: every tunnel's walls are drawn and get objects, buried or not, so their length costs every frame.
    private const float Across = 64f;
    private const float Upward = 32f;
    private const float TunnelWidth = 0.003f;
    private const float ChamberAbove = 0.76f;

    /// <summary>A tunnel stays this far below the ground, except in the patches where caves may open.</summary>
    private const int Cover = 5;
    private const int ChamberCover = 9;
    private const float OpeningChance = 0.12f;

    /// <summary>No cluster with a hash at or above this holds ore.</summary>
    private const float MostOre = 0.05f;

    private readonly float[] first = new float[Lattice * Lattice * Levels];
    private readonly float[] second = new float[Lattice * Lattice * Levels];

    public void Carve(Span<byte> grid, NaturalColumn[] columns, float seed, int seedBits, int cx, int cz)
    {
        var highest = 0;
        foreach (var column in columns)
        {
            highest = Math.Max(highest, column.Top);
        }

        var levels = Math.Min(Levels, (highest / Rise) + 2);
        Sample(seed, cx, cz, levels);
        var air = CellStore.ToNarrow((int)BlockType.Air);
        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                var column = columns[(lx * Size) + lz];
                if (column.Shore)
                {
                    continue;
                }

                var x = (cx * Size) + lx;
                var z = (cz * Size) + lz;
                var open = NaturalHash.Unit(seedBits, x >> 3, 3, z >> 3, 8) < OpeningChance;
                var roof = open ? column.Top : column.Top - Cover;
                for (var y = Lowest; y <= roof; y++)
                {
                    var a = Blend(first, lx, y, lz);
                    var chamber = a > ChamberAbove && y <= column.Top - ChamberCover;
                    // The second field matters only where the first is near zero.
                    if (chamber || ((a * a) < TunnelWidth && (a * a) + Square(Blend(second, lx, y, lz)) < TunnelWidth))
                    {
                        grid[(lx * Plane) + (y * Size) + lz] = air;
                    }
                }
            }
        }
    }

    /// <summary>Ore in small clusters of stone, by depth: coal shallow and common, diamond deep and rare.</summary>
    public static void PlaceOres(Span<byte> grid, NaturalColumn[] columns, int seedBits, int cx, int cz)
    {
        var stone = CellStore.ToNarrow((int)BlockType.Stone);
        var kx0 = (cx * Size) >> 1;
        var kz0 = (cz * Size) >> 1;
        // Clusters of 2 × 2 × 2 cells: one hash decides a cluster, so most cells are never looked at.
        for (var kx = 0; kx < Size / 2; kx++)
        {
            for (var kz = 0; kz < Size / 2; kz++)
            {
                var low = int.MaxValue;
                for (var d = 0; d < 4; d++)
                {
                    low = Math.Min(low, columns[((2 * kx) + (d >> 1)) * Size + (2 * kz) + (d & 1)].Top);
                }

                var highest = Math.Min(low - 2, OreDepths.Coal);
                for (var ky = 0; 2 * ky <= highest; ky++)
                {
                    var u = NaturalHash.Unit(seedBits, kx0 + kx, ky, kz0 + kz, 3);
                    if (u >= MostOre)
                    {
                        continue;
                    }

                    for (var d = 0; d < 8; d++)
                    {
                        var lx = (2 * kx) + (d >> 2);
                        var y = (2 * ky) + ((d >> 1) & 1);
                        var lz = (2 * kz) + (d & 1);
                        var at = (lx * Plane) + (y * Size) + lz;
                        var ore = Ore(u, y);
                        if (y >= 1 && y <= highest && grid[at] == stone && ore != BlockType.Stone
                            && NaturalHash.Unit(seedBits, (cx * Size) + lx, y, (cz * Size) + lz, 4) < 0.6f)
                        {
                            grid[at] = CellStore.ToNarrow((int)ore);
                        }
                    }
                }
            }
        }
    }

    /// <summary>The ore a cluster of hash u holds at height y, or Stone.</summary>
    public static BlockType Ore(float u, int y) =>
        u < 0.004f && y <= OreDepths.Diamond ? BlockType.DiamondOre
        : u < 0.01f && y <= OreDepths.Gold ? BlockType.GoldOre
        : u < 0.024f && y <= OreDepths.Iron ? BlockType.IronOre
        : u < MostOre && y <= OreDepths.Coal ? BlockType.CoalOre
        : BlockType.Stone;

    private void Sample(float seed, int cx, int cz, int levels)
    {
        for (var i = 0; i < Lattice; i++)
        {
            for (var j = 0; j < Lattice; j++)
            {
                var x = ((cx * Size) + (i * Step)) / Across;
                var z = ((cz * Size) + (j * Step)) / Across;
                for (var k = 0; k < levels; k++)
                {
                    var y = k * Rise / Upward;
                    var at = Index(i, j, k);
                    first[at] = SimplexNoise.SimplexNoise.noise4D(seed, x, y, z);
                    second[at] = SimplexNoise.SimplexNoise.noise4D(seed, x + 517.3f, y - 211.7f, z + 93.1f);
                }
            }
        }
    }

    private static float Blend(float[] field, int lx, int y, int lz)
    {
        var i = lx / Step;
        var j = lz / Step;
        var k = y / Rise;
        var fx = (lx % Step) / (float)Step;
        var fz = (lz % Step) / (float)Step;
        var fy = (y % Rise) / (float)Rise;
        var low = Lerp(Lerp(field[Index(i, j, k)], field[Index(i + 1, j, k)], fx), Lerp(field[Index(i, j + 1, k)], field[Index(i + 1, j + 1, k)], fx), fz);
        var high = Lerp(Lerp(field[Index(i, j, k + 1)], field[Index(i + 1, j, k + 1)], fx), Lerp(field[Index(i, j + 1, k + 1)], field[Index(i + 1, j + 1, k + 1)], fx), fz);
        return Lerp(low, high, fy);
    }

    private static float Square(float v) => v * v;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static int Index(int i, int j, int k) => (((k * Lattice) + i) * Lattice) + j;
}

/// <summary>The deepest-reaching heights of each ore: none lies above its own.</summary>
internal static class OreDepths
{
    public const int Diamond = 14;
    public const int Gold = 30;
    public const int Iron = 52;
    public const int Coal = 80;
}
