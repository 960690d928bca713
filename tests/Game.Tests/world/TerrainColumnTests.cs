using CsCheck;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class TerrainColumnTests
{
    private const int Air = (int)BlockType.Air;
    private const int Stone = (int)BlockType.Stone;
    private const int Soil = (int)BlockType.Soil;
    private const int Grass = (int)BlockType.Grass;

    [Theory]
    // h = 64: the surface cell is y = 63, air from 64.
    [InlineData(64f, 0.5f, 100f, 64, Air)]
    [InlineData(64f, 0.5f, 100f, 63, Grass)]
    [InlineData(64f, 0.5f, 100f, 62, Stone)]
    // h = 64.5: the surface cell is y = 64, and y = 63 lies below h − 1.
    [InlineData(64.5f, 0.5f, 100f, 64, Grass)]
    [InlineData(64.5f, 0.5f, 100f, 65, Air)]
    [InlineData(64.5f, 0.5f, 100f, 63, Stone)]
    // Grass up to and including the grass peak, soil above it.
    [InlineData(64f, 0.5f, 63f, 63, Grass)]
    [InlineData(64f, 0.5f, 62.99f, 63, Soil)]
    // A soil depth above 1 reaches below the surface cell.
    [InlineData(64f, 3f, 100f, 61, Soil)]
    [InlineData(64f, 3f, 100f, 60, Stone)]
    // No terrain at all.
    [InlineData(0f, 0.5f, 100f, 0, Air)]
    // The tallest column never fills y = 255.
    [InlineData(255f, 0.5f, 300f, 255, Air)]
    [InlineData(255f, 0.5f, 300f, 254, Grass)]
    public void A_cell_follows_the_first_rule_that_holds(float h, float s, float g, int y, int expected) =>
        Assert.Equal(expected, TerrainColumns.Cell(y, h, s, g));

    [Fact]
    public void A_column_with_height_above_zero_has_exactly_one_surface_cell()
    {
        foreach (var h in new[] { 0.25f, 1f, 17.5f, 64f, 200.01f, 255f })
        {
            var surface = Enumerable.Range(0, 256).Count(y => TerrainColumns.Cell(y, h, 0.5f, -1f) == Soil);
            Assert.Equal(1, surface);
        }
    }

    [Fact]
    public void Filling_a_grid_gives_every_cell_what_the_rules_give_it()
    {
        // Whole and half values hit the band edges; the rest are arbitrary.
        var value = Gen.OneOf(Gen.Float[-4f, 300f], Gen.Int[-2, 257].Select(i => (float)i), Gen.Int[-2, 257].Select(i => i + 0.5f));
        var field = value.Array2D[16, 16];
        var depth = Gen.OneOf(Gen.Float[0f, 1f], Gen.Float[-1f, 6f], Gen.Int[0, 3].Select(i => (float)i)).Array2D[16, 16];
        SeededSample.Run(Gen.Select(field, depth, field), 200, sample =>
        {
            var (h, s, g) = sample;
            var grid = new int[ChunkConfig.CELLS];
            grid.AsSpan().Fill(int.MinValue);
            TerrainColumns.Fill(grid, h, s, g);
            for (var lx = 0; lx < 16; lx++)
            {
                for (var lz = 0; lz < 16; lz++)
                {
                    for (var y = 0; y < 256; y++)
                    {
                        var expected = TerrainColumns.Cell(y, h[lx, lz], s[lx, lz], g[lx, lz]);
                        var actual = grid[ChunkConfig.CellIndex(lx, y, lz)];
                        if (expected != actual)
                        {
                            Assert.Fail("cell " + lx + "," + y + "," + lz + " is " + actual + ", the rules give " + expected + " (h " + h[lx, lz] + ", s " + s[lx, lz] + ", g " + g[lx, lz] + ")");
                        }
                    }
                }
            }
        });
    }
}
