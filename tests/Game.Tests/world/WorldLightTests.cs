/*
 * Checks that light kept up to date through block edits matches light computed from nothing, above
 * all across the border between two neighbouring chunks. The constructor loads chunks 0 and 1,
 * finds the ground height and has both chunks lit before any test edits them. Tests then dig or
 * place blocks through the map and compare single cells with worked values, or hand over to
 * AssertLikeFresh, which compares both chunks cell by cell. The worker test builds a separate
 * world, because there light arrives later and has to be collected.
 */
using CsCheck;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class WorldLightTests : IDisposable
{
    private readonly WorldFixture world = new(WorldFixture.FlatNoise(64f, 0.5f, 70f));
    private readonly int ground;

    public WorldLightTests()
    {
        Map.loadChunk(0, 0);
        Map.loadChunk(1, 0);
        // Scans column (8, 8) down from the top; a negative block means an empty cell, so ground
        // ends as the highest filled y. The tests use it for other columns too, which relies on
        // flat terrain.
        ground = Map.CHUNK_HEIGHT - 1;
        while (Map.getBlock(8, ground, 8) < 0)
        {
            ground--;
        }

        Map.Light.Ensure(Map.getChunkConfig(0, 0));
        Map.Light.Ensure(Map.getChunkConfig(1, 0));
    }

    public void Dispose() => world.Dispose();

    private Map Map => world.Map;

    /// <summary>
    /// One light value packs two levels: lamp light in the low four bits, sky light in the high
    /// four. 0xF0 is full sky and no lamp.
    /// </summary>
    private int Glow(int x, int y, int z) => Map.LightAt(x, y, z) & 15;

    private int Sky(int x, int y, int z) => Map.LightAt(x, y, z) >> 4;

    [Fact]
    public void A_lamp_in_a_tunnel_lights_across_the_chunk_border_as_within_a_chunk()
    {
        // A tunnel along x two cells under the ground, through the border between x = 15 and 16.
        var y = ground - 2;
        for (var x = 4; x <= 27; x++)
        {
            Map.deleteBlock(x, y, 8);
        }

        Map.addBlock((int)BlockType.Lamp, 14, y, 8);

        for (var x = 4; x <= 27; x++)
        {
            // Lamp light drops by one per cell, border or not: 15 at x = 14, 13 at x = 16 in the
            // next chunk, 2 at x = 27.
            Assert.Equal(Math.Max(0, 15 - Math.Abs(x - 14)), Glow(x, y, 8));
            Assert.Equal(0, Sky(x, y, 8));
        }

        // Seen from the other side: a lamp in the second chunk lights the first the same way.
        Map.deleteBlock(14, y, 8);
        Map.addBlock((int)BlockType.Lamp, 17, y, 8);
        for (var x = 4; x <= 27; x++)
        {
            Assert.Equal(Math.Max(0, 15 - Math.Abs(x - 17)), Glow(x, y, 8));
        }

        AssertLikeFresh();
    }

    [Fact]
    public void Digging_down_from_the_open_ground_lets_full_sky_light_fall_to_the_bottom_and_a_step_less_aside()
    {
        for (var y = ground; y > ground - 6; y--)
        {
            Map.deleteBlock(16, y, 8);
        }

        // A pocket off the shaft's foot, across the chunk border: a step less each cell away.
        Map.deleteBlock(15, ground - 5, 8);
        Map.deleteBlock(14, ground - 5, 8);

        Assert.Equal(15, Sky(16, ground - 5, 8));
        Assert.Equal(14, Sky(15, ground - 5, 8));
        Assert.Equal(13, Sky(14, ground - 5, 8));
        AssertLikeFresh();
    }

    /// <summary>
    /// Air is listed twice, so two picks in eight remove a block.
    /// </summary>
    private static readonly int[] Kinds =
        [(int)BlockType.Air, (int)BlockType.Air, (int)BlockType.Stone, (int)BlockType.Glass, (int)BlockType.Leaves, (int)BlockType.Water, (int)BlockType.Lamp, (int)BlockType.Torch];

    [Fact]
    public void After_edits_around_a_chunk_border_the_light_equals_the_light_computed_afresh()
    {
        var edits = Gen.Select(Gen.Int[10, 21], Gen.Int[-6, 3], Gen.Int[6, 9], Gen.Int[0, Kinds.Length - 1]).Array[1, 30];
        // The world is not reset between samples, so edits pile up and a failure may depend on
        // earlier samples as well as the one reported.
        SeededSample.Run(edits, 40, sample =>
        {
            foreach (var (x, dy, z, kind) in sample)
            {
                if (Kinds[kind] < 0)
                {
                    Map.deleteBlock(x, ground + dy, z);
                }
                else
                {
                    Map.addBlock(Kinds[kind], x, ground + dy, z);
                }
            }

            AssertLikeFresh();
        });
    }

    [Fact]
    public void Light_from_the_workers_that_an_edit_overtook_is_computed_again_and_then_matches()
    {
        using var threaded = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), terrainWorkers: 2);
        var map = threaded.Map;
        map.loadChunk(0, 0);
        var chunk = map.getChunkConfig(0, 0);
        Assert.Null(map.Light.Ensure(chunk));

        // The copy goes to a worker now; the edit after it makes that result stale.
        map.Light.Collect();
        map.deleteBlock(3, ground, 3);
        map.addBlock((int)BlockType.Lamp, 3, ground, 3);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Finished work is taken in by Collect on this thread, so the loop must keep calling it;
        // the time limit turns a stuck worker into a failed assertion instead of a hang.
        while (map.Light.Pending > 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            map.Light.Collect();
        }

        var light = map.Light.Ensure(chunk);
        Assert.NotNull(light);
        Assert.Equal(new WorldLight(map).Ensure(chunk), light);
        Assert.Equal(15, light[ChunkConfig.CellIndex(3, ground, 3)] & 15);
    }

    private void AssertLikeFresh()
    {
        var fresh = new WorldLight(Map);
        foreach (var cx in new[] { 0, 1 })
        {
            var relit = Map.Light.Of(cx, 0)!;
            var computed = fresh.Ensure(Map.getChunkConfig(cx, 0))!;
            for (var i = 0; i < relit.Length; i++)
            {
                if (relit[i] != computed[i])
                {
                    // Undoes the cell order (lx * height + y) * size + lz: with size 16, i = 35
                    // gives lx 0, y 2, lz 3.
                    var lx = i / Map.CHUNK_SIZE / Map.CHUNK_HEIGHT;
                    var y = i / Map.CHUNK_SIZE % Map.CHUNK_HEIGHT;
                    var lz = i % Map.CHUNK_SIZE;
                    Assert.Fail($"cell ({(cx * Map.CHUNK_SIZE) + lx},{y},{lz}): relit {relit[i]:X2}, afresh {computed[i]:X2}");
                }
            }
        }
    }
}
