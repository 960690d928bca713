/*
 * Checks the natural terrain generator at two levels: whole chunk grids filled by NaturalTerrain,
 * and the column, cell, climate and growth rules of NaturalRules called directly. The grid tests
 * build their noise from one fixed seed and the same layer settings, so their results repeat from
 * run to run. ForestChunk and SeaChunk search that terrain for a chunk with a wanted middle
 * column, and other tests use them to find trees and water without fixed coordinates.
 */
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Game.Tests.World;

/// <summary>Natural chunks as pure functions of the seed and the chunk: determinism, climates, sea, caves and trees across borders.</summary>
public sealed class NaturalTerrainTests
{
    /// <summary>
    /// ForestChunk and SeaChunk search the terrain of this seed, so a world that uses their answers
    /// must be generated from the same seed and layers.
    /// </summary>
    private const float Seed = 0.5f;
    private const int Size = Map.CHUNK_SIZE;

    /// <summary>The layers of the packaged noise.json, set up as a world sets them up.</summary>
    internal static Noise ShippedNoise(float seed) => WorldNoise.Create(seed, NoiseKernel.CreateProgram(), new Dictionary<string, NoiseConfig>
    {
        ["height1"] = new(56f, 90f, 288f, -1f, 1f, 64f),
        ["height2"] = new(-8.5f, 8.5f, 56f, -1f, 1f, 32f),
        ["height3"] = new(-1.25f, 1.25f, 12f, -1f, 1f, 8f),
        ["precipitation"] = new(0.25f, 0.75f, 512f, -0.05f, 0.05f, 64f),
        ["soil"] = new(0.2f, 0.9f, 48f, -0.15f, 0.15f, 12f),
        ["grassPeak"] = new(74f, 86f, 192f, -3f, 3f, 24f),
    });

    /// <summary>
    /// A new array is made on each call, so two grids under comparison never share cells.
    /// </summary>
    internal static byte[] Chunk(NaturalTerrain terrain, int cx, int cz)
    {
        var grid = new byte[ChunkConfig.CELLS];
        terrain.Fill(grid, cx, cz);
        return grid;
    }

    /// <summary>
    /// Grid bytes hold the block number plus CellStore.Bias, so the bias comes off before the cast;
    /// casting the raw byte would name the wrong block.
    /// </summary>
    internal static BlockType At(byte[] grid, int lx, int y, int lz) => (BlockType)(grid[ChunkConfig.CellIndex(lx, y, lz)] - CellStore.Bias);

    [Fact]
    public void A_block_of_chunks_is_the_same_in_two_runs_and_in_any_order_with_trees_whole_across_borders()
    {
        var (fx, fz) = ForestChunk();
        // Nine chunks, the forest chunk and its eight neighbours, so that each border of the
        // centre has its other side at hand.
        var offsets = (from dx in new[] { -1, 0, 1 } from dz in new[] { -1, 0, 1 } select (fx + dx, fz + dz)).ToList();

        var first = new NaturalTerrain(ShippedNoise(Seed));
        var forward = offsets.ToDictionary(c => c, c => Chunk(first, c.Item1, c.Item2));
        // A fresh run, centre first and the rest backwards, over the same layers.
        var second = new NaturalTerrain(ShippedNoise(Seed));
        // The centre comes first and is left out of the reversed rest, since ToDictionary throws
        // on a duplicate key. A generator that let one chunk's result depend on those filled
        // before it would differ here.
        var order = new[] { (fx, fz) }.Concat(Enumerable.Reverse(offsets).Where(c => c != (fx, fz)));
        var backward = order.ToDictionary(c => c, c => Chunk(second, c.Item1, c.Item2));

        foreach (var chunk in offsets)
        {
            Assert.True(forward[chunk].AsSpan().SequenceEqual(backward[chunk]), "chunk " + chunk + " differs with the order");
        }

        // A broad-leaved crown always holds the cells beside its trunk's top and the cell above
        // that: where the trunk stands in an edge column, those cells lie in the neighbour.
        var centre = forward[(fx, fz)];
        var crossing = 0;
        // Pairs each x edge of the centre with the column touching it: lx 0 meets lx 15 of the
        // western chunk, and lx 15 meets lx 0 of the eastern one.
        foreach (var (edge, neighbour, across) in new[] { (0, forward[(fx - 1, fz)], Size - 1), (Size - 1, forward[(fx + 1, fz)], 0) })
        {
            for (var lz = 0; lz < Size; lz++)
            {
                // Stops early enough for y + 1 to stay inside the grid.
                for (var y = 1; y < Map.CHUNK_HEIGHT - 2; y++)
                {
                    // A log with leaves straight above it is taken as the top of a trunk. The
                    // neighbour's cells need only be filled, not leaves, because something else
                    // may already stand there.
                    if (At(centre, edge, y, lz) == BlockType.Log && At(centre, edge, y + 1, lz) == BlockType.Leaves)
                    {
                        crossing++;
                        Assert.NotEqual(BlockType.Air, At(neighbour, across, y, lz));
                        Assert.NotEqual(BlockType.Air, At(neighbour, across, y + 1, lz));
                    }
                }
            }
        }

        // Without a trunk in an edge column the loop would assert nothing and pass, so a changed
        // seed or layer has to fail here.
        Assert.True(crossing > 0, "no trunk stands in an edge column of the forest chunk");
    }

    [Fact]
    public void A_chunks_columns_equal_the_same_columns_computed_alone()
    {
        var noise = ShippedNoise(Seed);
        var columns = new NaturalTerrain(noise).Columns(-3, 5);

        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                // Columns are stored with lx as the major index, lx * 16 + lz. Chunk (-3, 5)
                // starts at world cell x = -48, z = 80, so entry 0 must equal the column computed
                // for that cell; the negative chunk also exercises coordinates below zero.
                Assert.Equal(NaturalRules.Column(noise, (-3 * Size) + lx, (5 * Size) + lz), columns[(lx * Size) + lz]);
            }
        }
    }

    // Temperature and wetness in, then the climate, its top cell, the cell under it, what grows.
    [Theory]
    [InlineData(0.5f, 0.5f, 75, Climate.Plains, BlockType.Grass, BlockType.Soil, BlockType.Log, true)]
    [InlineData(0.5f, 0.7f, 75, Climate.Forest, BlockType.Grass, BlockType.Soil, BlockType.Log, true)]
    [InlineData(0.8f, 0.3f, 75, Climate.Desert, BlockType.Sand, BlockType.Sand, BlockType.Cactus, false)]
    [InlineData(0.8f, 0.6f, 75, Climate.Forest, BlockType.Grass, BlockType.Soil, BlockType.Log, true)]
    [InlineData(0.1f, 0.3f, 75, Climate.Snowy, BlockType.Snow, BlockType.Soil, BlockType.ConiferLog, false)]
    [InlineData(0.1f, 0.7f, 75, Climate.Snowy, BlockType.Snow, BlockType.Soil, BlockType.ConiferLog, false)]
    [InlineData(0.34f, 0.5f, 90, Climate.Snowy, BlockType.Snow, BlockType.Soil, BlockType.ConiferLog, false)]
    [InlineData(0.5f, 0.5f, 95, Climate.Mountain, BlockType.Stone, BlockType.Stone, BlockType.Air, false)]
    [InlineData(0.9f, 0.3f, 104, Climate.Mountain, BlockType.Snow, BlockType.Stone, BlockType.Air, false)]
    public void Each_climate_has_its_ground_cover_and_growth(float temperature, float wetness, int top, Climate climate, BlockType surface, BlockType under, BlockType tree, bool plants)
    {
        // Height can outweigh temperature and wetness: 0.5 and 0.5 give Plains with the top at 75
        // but Mountain at 95.
        Assert.Equal(climate, NaturalRules.ClimateOf(temperature, wetness, top));

        // A soil depth of 4 keeps the cell just under the top inside the soil band, so the second
        // check sees the climate's own filling and not the stone below.
        var column = new NaturalColumn(top, climate, 4);
        Assert.Equal(surface, NaturalRules.Cell(column, top, 1, 0, 0));
        Assert.Equal(under, NaturalRules.Cell(column, top - 1, 1, 0, 0));
        Assert.Equal(BlockType.Air, NaturalRules.Cell(column, top + 1, 1, 0, 0));
        var growth = NaturalRules.Growth(climate);
        Assert.Equal(tree, growth.Tree);
        // A climate without a tree must have no tree chance, and one with a tree must have some.
        Assert.Equal(tree != BlockType.Air, growth.TreeChance > 0f);
        Assert.Equal(plants, growth.GrassChance > 0f && growth.FlowerChance > 0f);
    }

    [Fact]
    public void Soil_lies_several_cells_deep_and_a_desert_has_sandstone_under_its_sand()
    {
        var plains = new NaturalColumn(80, Climate.Plains, 3);
        var desert = new NaturalColumn(80, Climate.Desert, 3);

        // The depth of 3 counts the surface cell: grass at 80, soil at 79 and 78, stone from 77.
        Assert.Equal([BlockType.Grass, BlockType.Soil, BlockType.Soil, BlockType.Stone], Enumerable.Range(0, 4).Select(d => NaturalRules.Cell(plains, 80 - d, 1, 0, 0)));
        // The desert's sand fills the same three cells, 80 to 78, and sandstone takes the next
        // three, 77 to 75, before stone at 74.
        Assert.Equal([BlockType.Sand, BlockType.Sand, BlockType.Sand, BlockType.Sandstone, BlockType.Sandstone, BlockType.Sandstone, BlockType.Stone], Enumerable.Range(0, 7).Select(d => NaturalRules.Cell(desert, 80 - d, 1, 0, 0)));
    }

    [Fact]
    public void The_sea_fills_exactly_the_open_cells_at_or_below_sea_level_and_caves_never_reach_the_bottom_two_layers()
    {
        var noise = ShippedNoise(Seed);
        var terrain = new NaturalTerrain(noise);
        var water = 0;
        var caves = 0;
        // Steps of two over -4 to 4 give five values on each axis, so 25 chunks spread on both
        // sides of the origin.
        for (var cx = -4; cx <= 4; cx += 2)
        {
            for (var cz = -4; cz <= 4; cz += 2)
            {
                var grid = Chunk(terrain, cx, cz);
                var columns = terrain.Columns(cx, cz);
                for (var lx = 0; lx < Size; lx++)
                {
                    for (var lz = 0; lz < Size; lz++)
                    {
                        var column = columns[(lx * Size) + lz];
                        for (var y = 0; y < Map.CHUNK_HEIGHT; y++)
                        {
                            var cell = At(grid, lx, y, lz);
                            // Top is the ground height whatever caves were cut below it, so an
                            // open cave cell under the ground does not count as sea even when it
                            // lies below sea level.
                            var sea = y > column.Top && y <= NaturalRules.SeaLevel;
                            var frozen = sea && y == NaturalRules.SeaLevel && column.Climate == Climate.Snowy;
                            // Compares both ways: a sea cell must be water, or possibly ice in the
                            // topmost layer of a snowy column, and a cell outside the sea must not
                            // be water.
                            Assert.True(sea == (cell == BlockType.Water || (frozen && cell == BlockType.Ice)), "cell " + cell + " at " + (cx, cz, lx, y, lz) + ", ground at " + column.Top);
                            water += sea ? 1 : 0;
                            // Air at or below the ground height can only have been hollowed out,
                            // so it counts as a cave.
                            caves += y <= column.Top && cell == BlockType.Air ? 1 : 0;
                            Assert.False(y <= 1 && cell == BlockType.Air, "a cave at y = " + y);
                        }
                    }
                }
            }
        }

        // These floors keep the cell checks from passing on terrain that has next to no sea or
        // caves in it.
        Assert.True(water > 1000, "hardly any sea: " + water);
        Assert.True(caves > 1000, "hardly any cave: " + caves);
    }

    [Fact]
    public void Ores_come_by_depth_diamond_deepest_and_rarest()
    {
        var terrain = new NaturalTerrain(ShippedNoise(Seed));
        var found = new Dictionary<BlockType, (int Count, int Highest)>();
        for (var cx = 0; cx < 6; cx++)
        {
            var grid = Chunk(terrain, cx, 7);
            for (var i = 0; i < grid.Length; i++)
            {
                var cell = (BlockType)(grid[i] - CellStore.Bias);
                if (cell is BlockType.CoalOre or BlockType.IronOre or BlockType.GoldOre or BlockType.DiamondOre)
                {
                    // Undoes CellIndex, which is (lx * 256 + y) * 16 + lz. Dividing by 16 drops lz
                    // and the remainder by 256 drops lx: index 4131 gives 258, then y = 2.
                    var y = (i / Size) % Map.CHUNK_HEIGHT;
                    // An ore not met before reads as (0, 0), so its first cell needs no separate
                    // case.
                    var (count, highest) = found.GetValueOrDefault(cell);
                    found[cell] = (count + 1, Math.Max(highest, y));
                }
            }
        }

        // All four ores must have turned up, otherwise the lookups below would throw for a missing
        // key.
        Assert.Equal(4, found.Count);
        Assert.True(found[BlockType.DiamondOre].Count < found[BlockType.GoldOre].Count);
        Assert.True(found[BlockType.GoldOre].Count < found[BlockType.CoalOre].Count);
        Assert.True(found[BlockType.DiamondOre].Highest <= OreDepths.Diamond);
        Assert.True(found[BlockType.GoldOre].Highest <= OreDepths.Gold);
        Assert.True(found[BlockType.IronOre].Highest <= OreDepths.Iron);
    }

    /// <summary>The first chunk eastwards of the origin dense with broad-leaved trees.</summary>
    internal static (int cx, int cz) ForestChunk() => FirstChunk(c => c.Climate == Climate.Forest && !c.Shore);

    /// <summary>The first chunk eastwards of the origin whose middle lies under the sea.</summary>
    internal static (int cx, int cz) SeaChunk() => FirstChunk(c => c.Sea);

    /// <summary>
    /// Judges a chunk by one column, local (8, 8), in the row cz = 0; chunk 3 is judged at x = 56,
    /// z = 8. The rest of the chunk may differ. It throws after 64 chunks, so a test never goes on
    /// with an unsuitable one.
    /// </summary>
    private static (int cx, int cz) FirstChunk(Func<NaturalColumn, bool> wanted)
    {
        var noise = ShippedNoise(Seed);
        for (var cx = 0; cx < 64; cx++)
        {
            if (wanted(NaturalRules.Column(noise, (cx * Size) + 8, 8)))
            {
                return (cx, 0);
            }
        }

        throw new InvalidOperationException("no such chunk near the origin");
    }
}
