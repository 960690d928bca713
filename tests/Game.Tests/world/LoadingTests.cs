/*
 * Checks how loadChunk generates a chunk with its side neighbours and queues its visible blocks in
 * blocksToLoad, and how later frames turn the entries into objects. Flat ground lets the tests
 * write expected entries down by hand; on the default terrain Reference works them out cell by
 * cell. Changes to the terrain enter as journal text, built with Record and Hole before the world
 * is opened. Loading only queues, so a test that looks at objects first runs frames or drains the
 * queue.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class LoadingTests
{
    /// <summary>
    /// Gives ground whose highest solid cell is y 63 in each column, so a block there is at the
    /// surface and one at y 40 is buried.
    /// </summary>
    private static readonly string Flat = WorldFixture.FlatNoise(64f, 0.5f, 70f);

    [Fact]
    public void Loading_a_new_chunk_generates_its_four_side_neighbours_and_leaves_it_loaded()
    {
        using var world = new WorldFixture(Flat);
        var map = world.Map;

        map.loadChunk(3, -2);

        Assert.Equal(ChunkStatus.BlockLoaded, map.getChunkStatus(3, -2));
        // Whether a block at the border is visible depends on the cell across it, so these four
        // grids must exist before the queue is built.
        foreach (var (cx, cz) in new[] { (4, -2), (2, -2), (3, -1), (3, -3) })
        {
            Assert.Equal(ChunkStatus.Calced, map.getChunkStatus(cx, cz));
        }

        // A diagonal chunk shares no face with the loaded one and stays untouched, which leaves
        // one chunk plus four neighbours.
        Assert.Equal(ChunkStatus.Unload, map.getChunkStatus(4, -1));
        Assert.Equal(5, map.chunkConfigs.Count);
    }

    [Fact]
    public void On_flat_ground_only_the_surface_is_queued_in_grid_order()
    {
        using var world = new WorldFixture(Flat);

        world.Map.loadChunk(-1, 1);

        var queue = world.Map.blocksToLoad;
        Assert.Equal(256, queue.Count);
        var group = world.Group(-1, 1);
        Assert.All(queue, entry =>
        {
            Assert.Equal(63, entry.y);
            Assert.Equal((int)BlockType.Grass, entry.type);
            Assert.Same(group, entry.parent);
        });
        // Chunk (-1, 1) covers x -16 to -1 and z 16 to 31. Z runs fastest, so the index is 16
        // times the local x plus the local z, and index 16 is the first cell of the second x.
        Assert.Equal(new BlockToLoad(2, -16, 63, 16, group), queue[0]);
        Assert.Equal(new BlockToLoad(2, -16, 63, 17, group), queue[1]);
        Assert.Equal(new BlockToLoad(2, -15, 63, 16, group), queue[16]);
        Assert.Equal(new BlockToLoad(2, -1, 63, 31, group), queue[^1]);
    }

    [Theory]
    [InlineData(16, 5, 15, 5)]
    [InlineData(-1, 5, 0, 5)]
    [InlineData(5, 16, 5, 15)]
    [InlineData(5, -1, 5, 0)]
    public void A_block_open_only_across_a_chunk_border_is_queued(int holeX, int holeZ, int blockX, int blockZ)
    {
        // The hole lies in the neighbour chunk, deep under the ground, so one block of chunk (0,
        // 0) touches it: a hole at x 16 opens only the block at x 15.
        var journal = "[{\"block\":-1,\"x\":" + holeX + ",\"y\":40,\"z\":" + holeZ + "}]";
        using var world = new WorldFixture(Flat, journal);

        world.Map.loadChunk(0, 0);

        // The surface at y 63 is always queued; leaving it out shows what the hole alone opened.
        var buried = world.Map.blocksToLoad.Where(entry => entry.y != 63).ToList();
        Assert.Equal([new BlockToLoad(0, blockX, 40, blockZ, world.Group(0, 0))], buried);
    }

    [Fact]
    public void Queued_blocks_are_exactly_the_solid_cells_that_touch_air()
    {
        // Hills from the shipped layers, holes on borders, a tower at the top, a null code and a cave floor.
        var journal = "[" + string.Join(",",
            Hole(0, 20, 3), Hole(15, 20, 3), Hole(7, 1, 0), Hole(7, 0, 15), Hole(-1, 30, 8), Hole(16, 30, 8),
            Hole(4, 0, 4), Hole(9, 10, -1), Hole(3, 25, 16), Record(0, 3, 255, 3), Record(-2, 8, 50, 8), Record(3, 8, 49, 8)) + "]";
        using var world = new WorldFixture(journal: journal);
        var map = world.Map;

        map.loadChunk(0, 0);

        // Lists are compared, not sets, so the order and any doubled entry count too.
        Assert.Equal(Reference(map, 0, 0), map.blocksToLoad.Select(e => (e.type, e.x, e.y, e.z)).ToList());
        // The topmost cell has nothing above it in the grid and must still be queued.
        Assert.Contains(map.blocksToLoad, entry => entry.y == 255);
    }

    [Fact]
    public void Each_frame_spawns_the_oldest_sixty_four_newest_first()
    {
        using var world = new WorldFixture(Flat);
        var map = world.Map;
        map.loadChunk(0, 0);
        // Cut to 150 so that three frames take 64, 64 and 22 entries, the last one a partial
        // batch.
        map.blocksToLoad.RemoveRange(150, map.blocksToLoad.Count - 150);
        var entries = map.blocksToLoad.ToList();
        var group = world.Group(0, 0);

        var counts = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            world.Frame();
            counts.Add(map.getBlocksToLoadCount());
        }

        Assert.Equal([86, 22, 0], counts);
        Assert.Equal(150, group.Children.Count);
        // Each batch is spawned backwards: children 0 to 63 are entries 63 to 0, children 64 to
        // 127 are entries 127 to 64, and children 128 to 149 are entries 149 to 128.
        Assert.Equal(Name(entries[63]), group.Children[0].Object.Name);
        Assert.Equal(Name(entries[0]), group.Children[63].Object.Name);
        Assert.Equal(Name(entries[127]), group.Children[64].Object.Name);
        Assert.Equal(Name(entries[128]), group.Children[149].Object.Name);

        var block = group.Children[0].Object;
        Assert.Equal(Map.BLOCK_TAG, block.Tag);
        Assert.Equal(new Vector3(entries[63].x, entries[63].y, entries[63].z), block.Transform.Position);
        Assert.Equal((int)BlockType.Grass, block.GetRequiredComponent<CubeLook>().Look);
        Assert.NotNull(block.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Queued_blocks_of_an_unloaded_chunk_are_dropped_unspawned()
    {
        using var world = new WorldFixture(Flat);
        var map = world.Map;
        map.loadChunk(0, 0);
        world.Frame();
        var oldGroup = world.Group(0, 0);
        map.unloadChunk(0, 0);
        // One frame took 64 of the 256. Unloading leaves the remaining 192 in the queue; they are
        // dropped later, when their turn comes.
        Assert.Equal(192, map.getBlocksToLoadCount());

        map.loadChunk(0, 0);
        // The queue now holds the 192 old entries and 256 new ones for the same cells, and only
        // the new ones may become blocks.
        world.DrainQueue();

        Assert.False(oldGroup.Object.IsAlive);
        Assert.Equal(256, world.Group(0, 0).Children.Count);
        // As many different names as children, so no cell was spawned twice.
        Assert.Equal(256, world.Group(0, 0).Children.Select(c => c.Object.Name).Distinct().Count());
    }

    [Fact]
    public void A_chunk_loaded_again_shows_the_same_blocks_with_its_edits()
    {
        using var world = new WorldFixture();
        var map = world.Map;
        map.loadChunk(0, 0);
        world.DrainQueue();
        var top = Enumerable.Range(0, 256).Last(y => map.getBlock(4, y, 4) >= 0);
        map.deleteBlock(4, top, 4);
        map.updateRound(4, top, 4);
        map.addBlock(0, 9, top + 5, 9);
        map.updateRound(9, top + 5, 9);
        // Cloned, so the expected grid cannot change along with the chunk's own array.
        var grid = (int[])map.getChunkConfig(0, 0).blocks.Clone();
        var shown = Shown(world.Group(0, 0));

        map.unloadChunk(0, 0);
        map.loadChunk(0, 0);
        world.DrainQueue();

        Assert.Equal(grid, map.getChunkConfig(0, 0).blocks);
        Assert.Equal(shown, Shown(world.Group(0, 0)));
        Assert.Contains(("(9," + (top + 5) + ",9)", 0), shown);
        Assert.DoesNotContain(shown, block => block.Name == "(4," + top + ",4)");
    }

    [Fact]
    public void A_code_without_a_template_is_logged_and_skipped()
    {
        var journal = "[" + Record(7, 1, 64, 2) + "," + Record(3, 2, 64, 2) + "]";
        // Only the first three templates exist, so codes 3 and 7 have none while the grass of the
        // ground, code 2, still spawns.
        using var world = new WorldFixture(Flat, journal, () => BlockTemplates.Create()[..3]);
        var map = world.Map;
        map.loadChunk(0, 0);

        world.DrainQueue();

        Assert.Contains("no template for block 7 at (1,64,2)", world.Log.Lines);
        Assert.Contains("no template for block 3 at (2,64,2)", world.Log.Lines);
        Assert.Null(world.BlockAt(1, 64, 2));
        Assert.NotNull(world.BlockAt(1, 63, 1));
        Assert.Empty(world.Storage.Scene.Failures);

        map.addBlock(7, 5, 64, 5);
        Assert.Null(world.BlockAt(5, 64, 5));
        // The grid keeps the code even though no object stands for it.
        Assert.Equal(7, map.getBlock(5, 64, 5));
        Assert.Contains("no template for block 7 at (5,64,5)", world.Log.Lines);
        // The usual line comes last, so the missing template did not cut addBlock short.
        Assert.Equal("AddBlock: (5,64,5) 7", world.Log.Lines[^1]);
    }

    private static string Hole(int x, int y, int z) => Record(-1, x, y, z);

    private static string Record(int block, int x, int y, int z) =>
        "{\"block\":" + block + ",\"x\":" + x + ",\"y\":" + y + ",\"z\":" + z + "}";

    private static string Name(BlockToLoad entry) => "(" + entry.x + "," + entry.y + "," + entry.z + ")";

    /// <summary>
    /// A set, because edited blocks are spawned in another order than blocks loaded from the queue.
    /// </summary>
    private static HashSet<(string Name, int Look)> Shown(Transform group) =>
        [.. group.Children.Select(c => (c.Object.Name, c.Object.GetRequiredComponent<CubeLook>().Look))];

    /// <summary>The visibility rule cell by cell, every neighbour read through getBlock.</summary>
    private static List<(int, int, int, int)> Reference(Map map, int cx, int cz)
    {
        (int, int, int)[] dirs = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];
        var expected = new List<(int, int, int, int)>();
        for (var lx = 0; lx < 16; lx++)
        {
            for (var lz = 0; lz < 16; lz++)
            {
                for (var y = 0; y < 256; y++)
                {
                    int x = (16 * cx) + lx, z = (16 * cz) + lz;
                    var t = map.getBlock(x, y, z);
                    // Only air opens a face. A negative code other than air, like the -2 in the
                    // journal above, is neither queued itself nor makes the block under it
                    // visible.
                    if (t >= 0 && dirs.Any(d => map.getBlock(x + d.Item1, y + d.Item2, z + d.Item3) == (int)BlockType.Air))
                    {
                        expected.Add((t, x, y, z));
                    }
                }
            }
        }

        return expected;
    }
}
