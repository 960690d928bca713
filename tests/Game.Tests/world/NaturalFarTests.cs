/*
 * Checks what FarSampler writes into FarColumns for a tile of a natural world, and where
 * NaturalSpawn puts the first position. The two sampler tests fill a tile over a known sea or
 * forest chunk and compare its cells with NaturalRules.Column at the same world position, MinX + i
 * and MinZ + j. The spawn test uses the same rules to show that no nearer ring round the origin
 * has dry land.
 */
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>The far view of a natural world: a flat sea, leafy crowns over the forest ground, and a tower in sight.</summary>
public sealed class NaturalFarTests
{
    private const float Seed = 0.5f;

    [Fact]
    public void The_sea_is_a_flat_water_surface_and_a_tower_in_it_stands_in_sight()
    {
        var noise = NaturalTerrainTests.ShippedNoise(Seed);
        var (cx, cz) = NaturalTerrainTests.SeaChunk();
        var key = new FarTileKey(0, cx, cz);
        var tower = new FarEdit(key.MinX + 3, 120, key.MinZ + 5, (int)BlockType.Stone);
        var columns = new FarColumns();

        new FarSampler(noise, WorldType.Natural).Fill(key, [tower], columns);

        var seaColumns = 0;
        for (var i = 0; i < FarColumns.Cells; i++)
        {
            for (var j = 0; j < FarColumns.Cells; j++)
            {
                var column = NaturalRules.Column(noise, key.MinX + i, key.MinZ + j);
                var at = FarColumns.Index(i, j);
                // The tower's cell, offset 3 and 5 in the tile, is left out because its top is the
                // edit's height and not the sea's.
                if (column.Sea && (i, j) != (3, 5))
                {
                    seaColumns++;
                    Assert.Equal(NaturalRules.SeaLevel, columns.Top[at]);
                    Assert.Contains((BlockType)columns.TopLook[at], new[] { BlockType.Water, BlockType.Ice });
                }
            }
        }

        // Without a sea column the checks in the loop would never have run.
        Assert.True(seaColumns > 0);
        // The edit must win over the water surface in its own column.
        Assert.Equal(120, columns.Top[FarColumns.Index(3, 5)]);
    }

    [Fact]
    public void A_forest_shows_leaf_coloured_crowns_above_its_ground()
    {
        var noise = NaturalTerrainTests.ShippedNoise(Seed);
        var (cx, cz) = NaturalTerrainTests.ForestChunk();
        var key = new FarTileKey(0, cx, cz);
        var columns = new FarColumns();

        new FarSampler(noise, WorldType.Natural).Fill(key, [], columns);

        var crowns = 0;
        for (var i = 0; i < FarColumns.Cells; i++)
        {
            for (var j = 0; j < FarColumns.Cells; j++)
            {
                var at = FarColumns.Index(i, j);
                // The rules give the ground without trees, so a leafy top has to stand clear of
                // it: over ground at 70, a crown at 74 fails and one at 75 passes.
                var ground = NaturalRules.Column(noise, key.MinX + i, key.MinZ + j).Top;
                if (columns.TopLook[at] == (int)BlockType.Leaves)
                {
                    Assert.True(columns.Top[at] > ground + 4, "a crown at " + columns.Top[at] + " over ground at " + ground);
                    crowns++;
                }
            }
        }

        Assert.True(crowns > 16, "only " + crowns + " crowned cells in a forest chunk");
    }

    /// <summary>
    /// The seeds are tried in turn until one has sea at column (0, 0); First throws if none has, so
    /// the test cannot pass with an origin on dry land.
    /// </summary>
    [Fact]
    public void The_first_position_is_over_the_dry_column_nearest_the_origin()
    {
        // A seed whose origin lies under the sea, so the search has to go out.
        var noise = new[] { 0.5f, 0.972270905971527f, 4821.375f, -17.25f, 0.75f, 12.5f }
            .Select(NaturalTerrainTests.ShippedNoise)
            .First(n => NaturalRules.Column(n, 0, 0).Sea);

        var first = NaturalSpawn.FirstPosition(noise);

        // Floor rather than a plain cast, which rounds towards zero: -0.5 belongs to column -1,
        // not 0.
        var (x, z) = ((int)MathF.Floor(first.X), (int)MathF.Floor(first.Z));
        Assert.False(NaturalRules.Column(noise, x, z).Sea);
        Assert.Equal(Map.CHUNK_HEIGHT, first.Y);
        // Every column on a nearer ring is sea.
        var ring = Math.Max(Math.Abs(x), Math.Abs(z));
        Assert.True(ring > 0);
        // Covers the whole square inside the ring: for ring 3, i and j run from -2 to 2, 25
        // columns. Columns on the ring itself are not checked, so another dry one at the same
        // distance is allowed.
        for (var i = -ring + 1; i < ring; i++)
        {
            for (var j = -ring + 1; j < ring; j++)
            {
                Assert.True(NaturalRules.Column(noise, i, j).Sea, "dry land at " + (i, j) + " is nearer than " + (x, z));
            }
        }
    }
}
