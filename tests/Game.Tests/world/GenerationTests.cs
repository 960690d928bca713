/*
 * Tests what a world holds when opened and generated, before any chunk is loaded for drawing. Some
 * tests use the default noise and compare grids with its fields; others use flat terrain with
 * grass at 63 and air above, so that each expected block is known. calcChunk builds a grid from
 * terrain and lays the journal's records over it, and getBlock and IsOpaque then read it, with
 * fixed answers above and below the world.
 */
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class GenerationTests
{
    [Fact]
    public void Opening_reads_the_chosen_world_and_logs_its_name_and_seed()
    {
        using var world = new WorldFixture();

        Assert.Equal("w", world.Map.worldName);
        Assert.Equal(0.5f, world.Map.seed);
        Assert.NotNull(world.Map.sNoise);
        Assert.Empty(world.Map.records);
        var into = world.OpeningLog.ToList().IndexOf("[Into World]w");
        Assert.True(into >= 0, "no [Into World] line");
        // Searching from the [Into World] line onwards makes sure the seed is logged after the
        // world's name.
        Assert.Contains("seed: 0.5", world.OpeningLog.Skip(into));
    }

    /// <summary>
    /// The very small and very large values are ones that default float formatting would write with
    /// an exponent; the text must spell out the digits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.6072421f, "0.6072421")]
    [InlineData(2.3283064E-10f, "0.00000000023283064")]
    [InlineData(-1.5E-05f, "-0.000015")]
    [InlineData(1E+20f, "100000000000000000000")]
    [InlineData(0f, "0")]
    public void The_seed_is_logged_in_plain_decimals(float seed, string expected) =>
        Assert.Equal(expected, Text.PlainFloat(seed));

    [Fact]
    public void A_generated_chunk_follows_its_noise_fields_column_by_column()
    {
        using var world = new WorldFixture();
        var map = world.Map;

        var grid = map.calcChunk(-1, 2).blocks;

        // The three fields are read for the same chunk and indexed by local column, so every cell
        // can be worked out again from height, soil and grass peak.
        var h = map.sNoise.height(-1, 2);
        var s = map.sNoise.soil(-1, 2);
        var g = map.sNoise.grassPeak(-1, 2);
        for (var lx = 0; lx < 16; lx++)
        {
            for (var lz = 0; lz < 16; lz++)
            {
                for (var y = 0; y < 256; y++)
                {
                    Assert.Equal(TerrainColumns.Cell(y, h[lx, lz], s[lx, lz], g[lx, lz]), grid[ChunkConfig.CellIndex(lx, y, lz)]);
                }
            }
        }

        // The shipped layers make hills, so the fields must not be constant.
        Assert.NotEqual(h[0, 0], h[15, 15]);
    }

    [Fact]
    public void Records_override_the_terrain_the_earlier_of_two_wins_and_heights_outside_the_world_never_match()
    {
        // Cell (6, 100, 6) is recorded twice, as 2 and then 3. The records at heights 256 and -1
        // lie outside the world, and x = 21 belongs to chunk 1, though its local cell would be 5.
        const string journal = "[" +
            "{\"block\":-1,\"x\":5,\"y\":40,\"z\":5}," +
            "{\"block\":2,\"x\":6,\"y\":100,\"z\":6}," +
            "{\"block\":0,\"x\":5,\"y\":100,\"z\":5}," +
            "{\"block\":3,\"x\":6,\"y\":100,\"z\":6}," +
            "{\"block\":1,\"x\":7,\"y\":256,\"z\":7}," +
            "{\"block\":1,\"x\":7,\"y\":-1,\"z\":7}," +
            "{\"block\":3,\"x\":21,\"y\":100,\"z\":5}]";
        using var world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), journal);
        var map = world.Map;

        map.calcChunk(0, 0);

        Assert.Equal((int)BlockType.Air, map.getBlock(5, 40, 5));
        Assert.Equal((int)BlockType.Stone, map.getBlock(5, 100, 5));
        Assert.Equal((int)BlockType.Grass, map.getBlock(6, 100, 6));
        // The records at 256 and -1 must not spill into the nearest valid cells: 255 stays air and
        // 0 stays stone.
        Assert.Equal((int)BlockType.Air, map.getBlock(7, 255, 7));
        Assert.Equal((int)BlockType.Stone, map.getBlock(7, 0, 7));
        Assert.Equal((int)BlockType.Grass, map.getBlock(7, 63, 7));
        // Matches are logged in cell order, not journal order: (5, 100, 5) comes before (6, 100,
        // 6), although it is listed later.
        Assert.Equal(
            ["new chunk :0,0", "find records 5,40,5:-1", "find records 5,100,5:0", "find records 6,100,6:2"],
            world.Log.Lines);
    }

    [Theory]
    [InlineData(-1, (int)BlockType.Null)]
    [InlineData(-100, (int)BlockType.Null)]
    [InlineData(256, (int)BlockType.Air)]
    [InlineData(1000, (int)BlockType.Air)]
    public void Heights_outside_the_world_answer_without_any_chunk(int y, int expected)
    {
        using var world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f));
        // No chunk is generated at this column, and getBlock would throw for a height inside the
        // world; outside it, the answer comes from the height alone.
        Assert.Equal(expected, world.Map.getBlock(12345, y, -999));
    }

    [Fact]
    public void Opacity_comes_from_the_grids_with_solid_below_and_open_above_and_elsewhere()
    {
        using var world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), "[{\"block\":-1,\"x\":1,\"y\":10,\"z\":1}]");
        var map = world.Map;
        map.calcChunk(0, 0);

        Assert.True(map.IsOpaque(1, 63, 1));
        Assert.True(map.IsOpaque(1, 11, 1));
        Assert.False(map.IsOpaque(1, 10, 1));
        Assert.False(map.IsOpaque(1, 64, 1));
        Assert.True(map.IsOpaque(1, -1, 1));
        Assert.False(map.IsOpaque(1, 256, 1));
        // x = 16 falls in chunk 1, which has not been generated, so even height 10 counts as open.
        Assert.False(map.IsOpaque(16, 10, 1));
        // Below the world the answer is solid for any column, with or without a chunk.
        Assert.True(map.IsOpaque(-500, -1, 900));

        // A chunk forgotten and generated anew answers from its new grid.
        map.unloadChunk(0, 0);
        Assert.False(map.IsOpaque(1, 11, 1));
        // The record goes in while no grid exists, so the next calcChunk has to pick it up.
        map.records.Add(new(-1, 1, 11, 1));
        map.calcChunk(0, 0);
        Assert.False(map.IsOpaque(1, 11, 1));
        // Height 12 is solid again, which proves that the open cell at 11 comes from the new grid
        // and not from a missing chunk.
        Assert.True(map.IsOpaque(1, 12, 1));
    }
}
