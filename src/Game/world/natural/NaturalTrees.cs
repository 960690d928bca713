using SimplexNoise;

namespace Cubestead.World;

/// <summary>
/// Trees and cacti of a natural chunk. Each 4 × 4 patch of the world may hold one, at a spot and
/// of a size its hash gives; a chunk visits every patch whose growth could reach into it, in one
/// world-wide order, and writes only its own cells, so a tree across a border is whole whatever
/// order the chunks are made in. Columns outside the chunk are computed alone on the CPU.
/// </summary>
internal static class NaturalTrees
{
    private const int Size = Map.CHUNK_SIZE;
    private const int Plane = Map.CHUNK_HEIGHT * Size;
    private const int Patch = 4;

    /// <summary>How far a crown spreads from its trunk.</summary>
    private const int Reach = 2;

    /// <summary>Above every climate's tree chance, so most patches are passed over without computing their column.</summary>
    private const float MostChance = 0.7f;

    public static void Grow(Span<byte> grid, NaturalColumn[] columns, Noise noise, int seedBits, int cx, int cz)
    {
        var x0 = cx * Size;
        var z0 = cz * Size;
        var first = (x0 - Reach) >> 2;
        var last = (x0 + Size - 1 + Reach) >> 2;
        var firstZ = (z0 - Reach) >> 2;
        var lastZ = (z0 + Size - 1 + Reach) >> 2;
        for (var gx = first; gx <= last; gx++)
        {
            for (var gz = firstZ; gz <= lastZ; gz++)
            {
                var chance = NaturalHash.Unit(seedBits, gx, 0, gz, 5);
                if (chance >= MostChance)
                {
                    continue;
                }

                var shape = NaturalHash.Of(seedBits, gx, 1, gz, 5);
                var x = (gx * Patch) + (int)(shape % Patch);
                var z = (gz * Patch) + (int)((shape >> 2) % Patch);
                var inside = x >= x0 && x < x0 + Size && z >= z0 && z < z0 + Size;
                var column = inside ? columns[((x - x0) * Size) + z - z0] : NaturalRules.Column(noise, x, z);
                var growth = NaturalRules.Growth(column.Climate);
                if (column.Shore || chance >= growth.TreeChance)
                {
                    continue;
                }

                var tree = new Tree(grid, x - x0, column.Top + 1, z - z0, (int)((shape >> 4) % 3), x0, z0);
                switch (growth.Tree)
                {
                    case BlockType.Log:
                        tree.BroadLeaved(seedBits);
                        break;
                    case BlockType.ConiferLog:
                        tree.Conifer();
                        break;
                    case BlockType.Cactus:
                        tree.Trunk(BlockType.Cactus, 1 + tree.Extra);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// For the far view: the height of the crown of a tree whose patch holds the column, or 0 where
    /// none stands. The crown is spread over the whole patch and takes the column's own climate.
    /// </summary>
    public static int CrownOver(NaturalColumn column, int seedBits, int x, int z)
    {
        var gx = x >> 2;
        var gz = z >> 2;
        var growth = NaturalRules.Growth(column.Climate);
        if (column.Shore || NaturalHash.Unit(seedBits, gx, 0, gz, 5) >= growth.TreeChance)
        {
            return 0;
        }

        var extra = (int)((NaturalHash.Of(seedBits, gx, 1, gz, 5) >> 4) % 3);
        return growth.Tree switch
        {
            BlockType.Log => column.Top + 6 + extra,
            BlockType.ConiferLog => column.Top + 7 + extra,
            _ => 0,
        };
    }

    /// <summary>Tall grass and flowers on grass that still has open air over it.</summary>
    public static void Sow(Span<byte> grid, NaturalColumn[] columns, int seedBits, int cx, int cz)
    {
        var grass = CellStore.ToNarrow((int)BlockType.Grass);
        var air = CellStore.ToNarrow((int)BlockType.Air);
        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                var column = columns[(lx * Size) + lz];
                var ground = (lx * Plane) + (column.Top * Size) + lz;
                if (column.Top < 0 || column.Top >= Map.CHUNK_HEIGHT - 1 || grid[ground] != grass || grid[ground + Size] != air)
                {
                    continue;
                }

                var growth = NaturalRules.Growth(column.Climate);
                var u = NaturalHash.Unit(seedBits, (cx * Size) + lx, 2, (cz * Size) + lz, 7);
                var plant = u < growth.GrassChance ? BlockType.TallGrass
                    : u < growth.GrassChance + growth.FlowerChance ? BlockType.RedFlower
                    : u < growth.GrassChance + (2f * growth.FlowerChance) ? BlockType.YellowFlower
                    : BlockType.Air;
                if (plant != BlockType.Air)
                {
                    grid[ground + Size] = CellStore.ToNarrow((int)plant);
                }
            }
        }
    }

    /// <summary>One tree standing on a base cell given in chunk coordinates, which may lie outside the chunk.</summary>
    private readonly ref struct Tree(Span<byte> grid, int lx, int baseY, int lz, int extra, int x0, int z0)
    {
        private readonly Span<byte> grid = grid;

        /// <summary>0, 1 or 2: how much taller than the smallest of its kind.</summary>
        public int Extra { get; } = extra;

        public void BroadLeaved(int seedBits)
        {
            var height = 4 + Extra;
            var crown = baseY + height;
            for (var y = crown - 2; y <= crown + 1; y++)
            {
                var radius = y < crown ? 2 : 1;
                for (var dx = -radius; dx <= radius; dx++)
                {
                    for (var dz = -radius; dz <= radius; dz++)
                    {
                        var corner = Math.Abs(dx) == radius && Math.Abs(dz) == radius;
                        // Corners are left open now and then, so crowns are ragged rather than boxes.
                        if (corner && (y == crown + 1 || NaturalHash.Unit(seedBits, x0 + lx + dx, y, z0 + lz + dz, 6) < 0.5f))
                        {
                            continue;
                        }

                        Leaf(BlockType.Leaves, lx + dx, y, lz + dz);
                    }
                }
            }

            Trunk(BlockType.Log, height);
        }

        public void Conifer()
        {
            var height = 6 + Extra;
            var tip = baseY + height;
            for (var y = baseY + 2; y <= tip; y++)
            {
                var fromTip = tip - y;
                var radius = fromTip == 0 ? 0 : fromTip <= 2 ? 1 : 1 + (fromTip % 2);
                for (var dx = -radius; dx <= radius; dx++)
                {
                    for (var dz = -radius; dz <= radius; dz++)
                    {
                        if (radius > 0 && Math.Abs(dx) == radius && Math.Abs(dz) == radius)
                        {
                            continue;
                        }

                        Leaf(BlockType.ConiferLeaves, lx + dx, y, lz + dz);
                    }
                }
            }

            Trunk(BlockType.ConiferLog, height);
        }

        /// <summary>A column of the kind from the base up, through leaves and air.</summary>
        public void Trunk(BlockType kind, int height)
        {
            for (var y = baseY; y < baseY + height; y++)
            {
                if (Inside(lx, y, lz) && Code(lx, y, lz) is BlockType.Air or BlockType.Leaves or BlockType.ConiferLeaves)
                {
                    Set(lx, y, lz, kind);
                }
            }
        }

        private void Leaf(BlockType kind, int x, int y, int z)
        {
            if (Inside(x, y, z) && Code(x, y, z) == BlockType.Air)
            {
                Set(x, y, z, kind);
            }
        }

        private static bool Inside(int x, int y, int z) => (uint)x < Size && (uint)z < Size && (uint)y < Map.CHUNK_HEIGHT;

        private BlockType Code(int x, int y, int z) => (BlockType)(grid[(x * Plane) + (y * Size) + z] - CellStore.Bias);

        private void Set(int x, int y, int z, BlockType kind) => grid[(x * Plane) + (y * Size) + z] = CellStore.ToNarrow((int)kind);
    }
}
