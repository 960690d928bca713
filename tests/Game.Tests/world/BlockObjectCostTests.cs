using Cubestead.Game.Tests.TestSupport;

namespace Cubestead.Game.Tests.World;

/// <summary>Block objects come by the thousand as the player moves: each must cost only its own parts.</summary>
public sealed class BlockObjectCostTests
{
    [Fact]
    public void A_spawned_block_allocates_its_object_its_parts_and_its_name_and_nothing_per_block_besides()
    {
        using var world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f));
        var map = world.Map;
        // A first chunk, come and gone, warms every path up and leaves the physics tables grown, as in play.
        map.loadChunk(0, 0);
        world.DrainQueue();
        map.unloadChunk(0, 0);
        map.loadChunk(5, 5);
        var blocks = map.getBlocksToLoadCount();

        var before = GC.GetAllocatedBytesForCurrentThread();
        while (map.getBlocksToLoadCount() > 0)
        {
            map.Update();
        }

        var perBlock = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)blocks;
        Assert.Equal(blocks, world.Group(5, 5).Children.Count);
        // Object, placement, two components and the name come to about 300 bytes;
        // a delegate, a closure or a table regrown per block would pass 400.
        Assert.True(perBlock < 400, "a block object cost " + perBlock + " bytes");
    }
}
