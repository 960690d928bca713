/*
 * Checks that edits made over generated natural terrain are still there after the world is saved
 * and opened again. The test turns the fixture's world into a natural one, finds one water, one
 * log and one stone cell in chunks picked by the terrain tests' search, edits them, then saves,
 * reopens and reads the same cells back.
 */
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>The journal over natural cells: an edit overrides what the terrain made, either way, and survives reopening.</summary>
public sealed class NaturalJournalTests
{
    [Fact]
    public void A_filled_sea_cell_a_felled_trunk_and_a_dug_cave_wall_survive_reopening()
    {
        using var world = new WorldFixture();
        // The file goes in before Reopen because the world type is picked up on opening; the
        // assertion on WorldType confirms that it was.
        world.Storage.WriteFile(world.Storage.WorldFile(WorldFixture.WorldName, "terrain.json"), "{\"worldType\":\"Natural\"}");
        world.Reopen();
        Assert.Equal(WorldType.Natural, world.Map.WorldType);
        var (cx, cz) = NaturalTerrainTests.ForestChunk();
        var x0 = cx * Map.CHUNK_SIZE;
        var z0 = cz * Map.CHUNK_SIZE;
        var (sx, sz) = NaturalTerrainTests.SeaChunk();
        world.Map.loadChunk(cx, cz);
        world.Map.loadChunk(sx, sz);
        var water = Find(world.Map, sx * Map.CHUNK_SIZE, sz * Map.CHUNK_SIZE, BlockType.Water);
        var trunk = Find(world.Map, x0, z0, BlockType.Log);
        var stone = Find(world.Map, x0, z0, BlockType.Stone);

        world.Map.addBlock((int)BlockType.Cobblestone, water.x, water.y, water.z);
        world.Map.deleteBlock(trunk.x, trunk.y, trunk.z);
        world.Map.deleteBlock(stone.x, stone.y, stone.z);
        world.Map.SaveJournal();
        world.Reopen();
        // Reading a cell back needs only a calculated chunk, whereas the edits above needed loaded
        // ones.
        world.Map.calcChunk(cx, cz);
        world.Map.calcChunk(sx, sz);

        Assert.Equal((int)BlockType.Cobblestone, world.Map.getBlock(water.x, water.y, water.z));
        Assert.Equal((int)BlockType.Air, world.Map.getBlock(trunk.x, trunk.y, trunk.z));
        Assert.Equal((int)BlockType.Air, world.Map.getBlock(stone.x, stone.y, stone.z));
    }

    // The first cell of the kind in the chunk, scanning from its corner; the stone one lies deep, where caves never open.
    private static (int x, int y, int z) Find(Map map, int x0, int z0, BlockType kind)
    {
        // Height is the outermost loop, so the match returned is one from the lowest layer holding
        // the kind. Layers 0 and 1 are skipped.
        for (var y = 2; y < Map.CHUNK_HEIGHT; y++)
        {
            for (var x = x0; x < x0 + Map.CHUNK_SIZE; x++)
            {
                for (var z = z0; z < z0 + Map.CHUNK_SIZE; z++)
                {
                    if (map.getBlock(x, y, z) == (int)kind)
                    {
                        return (x, y, z);
                    }
                }
            }
        }

        throw new InvalidOperationException("no " + kind + " in the chunk");
    }
}
