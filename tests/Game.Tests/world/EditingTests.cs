/*
 * Tests block edits on a map whose flat terrain has its surface at height 63. xUnit makes a new
 * instance per test, so the constructor gives each one a fresh fixture with chunk (0, 0) loaded
 * and the log emptied, and Dispose releases it. A test edits through addBlock or deleteBlock, may
 * follow with updateRound or updateBlock to refresh block objects, and then compares grid, scene
 * objects, edit records and log. Loading only queues block objects, so tests that depend on them
 * drain the queue first.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class EditingTests : IDisposable
{
    /// <summary>
    /// The six cells that share a face with (5, 40, 5). At height 40 they lie well under the
    /// surface, so they have no object until that block is dug out.
    /// </summary>
    private static readonly (int X, int Y, int Z)[] Around = [(6, 40, 5), (4, 40, 5), (5, 41, 5), (5, 39, 5), (5, 40, 6), (5, 40, 4)];

    private readonly WorldFixture world = new(WorldFixture.FlatNoise(64f, 0.5f, 70f));

    public EditingTests()
    {
        world.Map.loadChunk(0, 0);
        // Loading writes log lines of its own; dropping them lets tests compare the log with
        // exactly the lines their edits write.
        world.Log.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The property has the same name as its type, and C# resolves both: Map.getBlock goes to this
    /// instance, Map.BLOCK_TAG to the type's constant.
    /// </summary>
    private Map Map => world.Map;

    private CubeMeshGroup MeshGroup(int cx, int cz) => world.Group(cx, cz).Object.GetRequiredComponent<CubeMeshGroup>();

    [Fact]
    public void Digging_a_buried_block_exposes_its_six_neighbours_and_journals_the_hole()
    {
        // With the queue drained, a missing object means the block is buried, not that its object
        // is still waiting to be made.
        world.DrainQueue();
        Assert.All(Around, c => Assert.Null(world.BlockAt(c.X, c.Y, c.Z)));

        Map.deleteBlock(5, 40, 5);
        // deleteBlock handles the cell itself; updateRound then goes over the neighbours, which
        // now touch air.
        Map.updateRound(5, 40, 5);

        Assert.Equal((int)BlockType.Air, Map.getBlock(5, 40, 5));
        Assert.All(Around, c => Assert.Equal(Map.BLOCK_TAG, world.BlockAt(c.X, c.Y, c.Z)?.Tag));
        Assert.Equal([new EditRecord(-1, 5, 40, 5)], Map.records);
        Assert.Equal("DeleteBlock: (5,40,5)", world.Log.Lines[^1]);
        // On disk at once: one line of the side file, which every later read applies over blocks.json.
        Assert.Equal("{\"block\":-1,\"x\":5,\"y\":40,\"z\":5}\n", File.ReadAllText(world.Storage.WorldFile(WorldFixture.WorldName, "edits.jsonl")));
        // Reading back through storage shows that the side file's line is merged into what a
        // reader gets.
        Assert.Equal([new EditRecord(-1, 5, 40, 5)], world.Storage.Data.GetBlockEdit(WorldFixture.WorldName));
    }

    [Fact]
    public void Filling_the_hole_again_replaces_its_record_and_buries_the_neighbours()
    {
        Map.deleteBlock(5, 40, 5);
        Map.updateRound(5, 40, 5);
        world.Log.Clear();

        Map.addBlock(0, 5, 40, 5);
        Map.updateRound(5, 40, 5);

        // The three asdf lines appear for a record that already covers the cell: new block 0, old
        // block -1, then 0 once replaced. A cell without a record logs just the AddBlock line.
        Assert.Equal(["asdf0:0", "asdf1:-1", "asdf2:0", "AddBlock: (5,40,5) 0"], world.Log.Lines);
        Assert.Equal([new EditRecord(0, 5, 40, 5)], Map.records);
        Assert.All(Around, c => Assert.Null(world.BlockAt(c.X, c.Y, c.Z)));
        // The placed block keeps the object it was given; nothing updates the cell itself.
        Assert.NotNull(world.BlockAt(5, 40, 5));
    }

    [Fact]
    public void Placing_a_block_names_it_under_its_chunk_and_logs_it()
    {
        // z -5 lies in chunk -1, since chunks are 16 wide and -5 / 16 rounds down. addBlock
        // refuses a chunk that is not loaded, so this comes first.
        Map.loadChunk(0, -1);
        world.Log.Clear();

        Map.addBlock(0, 3, 70, -5);

        Assert.Equal(["AddBlock: (3,70,-5) 0"], world.Log.Lines);
        // The object is found by its world coordinates, not by its cell within the chunk, where z
        // would be 11.
        var block = world.Group(0, -1).FindChild("(3,70,-5)")!.Object;
        Assert.Equal(Map.BLOCK_TAG, block.Tag);
        Assert.Equal(new Vector3(3, 70, -5), block.Transform.Position);
        Assert.Equal(0, block.GetRequiredComponent<CubeLook>().Look);
        Assert.Equal((int)BlockType.Stone, Map.getBlock(3, 70, -5));
        Assert.Equal([new EditRecord(0, 3, 70, -5)], Map.records);
    }

    [Fact]
    public void Every_record_of_a_cell_is_replaced_and_other_cells_keep_theirs()
    {
        // Records are put straight into the list, two of them for cell (1, 63, 1) with another
        // cell's between, a state that addBlock alone would not produce because it replaces.
        Map.records.AddRange([new(2, 1, 63, 1), new(0, 2, 63, 2), new(3, 1, 63, 1)]);

        Map.addBlock(1, 1, 63, 1);

        // Both matching records change in place, so list order holds and nothing is appended.
        Assert.Equal([new EditRecord(1, 1, 63, 1), new EditRecord(0, 2, 63, 2), new EditRecord(1, 1, 63, 1)], Map.records);
        Assert.Equal(["asdf0:1", "asdf1:2", "asdf2:1", "asdf0:1", "asdf1:3", "asdf2:1", "AddBlock: (1,63,1) 1"], world.Log.Lines);

        Map.deleteBlock(2, 63, 2);
        Map.deleteBlock(3, 63, 3);
        // Cell (2, 63, 2) had a record, which turns to -1 where it stood; (3, 63, 3) had none, so
        // its record goes to the end.
        Assert.Equal([new EditRecord(1, 1, 63, 1), new EditRecord(-1, 2, 63, 2), new EditRecord(1, 1, 63, 1), new EditRecord(-1, 3, 63, 3)], Map.records);
    }

    [Fact]
    public void Placing_where_an_object_stands_leaves_one_object_with_the_new_look()
    {
        // The surface block at (7, 63, 7) must already have its object, or there would be nothing
        // for the new one to replace.
        world.DrainQueue();

        Map.addBlock(3, 7, 63, 7);

        var group = world.Group(0, 0);
        // Listing the children by name exposes a duplicate, which a lookup returning one object
        // could hide.
        var named = group.Children.Where(c => c.Object.Name == "(7,63,7)").ToList();
        Assert.Single(named);
        Assert.Equal(3, named[0].Object.GetRequiredComponent<CubeLook>().Look);

        Map.deleteBlock(7, 63, 7);
        Assert.Null(world.BlockAt(7, 63, 7));
    }

    [Fact]
    public void An_update_adds_or_removes_the_object_by_whether_the_block_touches_air()
    {
        world.DrainQueue();
        // Writing to the grid directly skips the object, record and log of addBlock, so any change
        // seen below comes from updateBlock.
        Map.getChunkConfig(0, 0).blocks[ChunkConfig.CellIndex(2, 64, 2)] = 0;

        // Covered from above, the surface block closes; the new block on it is open.
        Map.updateBlock(2, 63, 2);
        Map.updateBlock(2, 64, 2);
        Assert.Null(world.BlockAt(2, 63, 2));
        Assert.Equal(0, world.BlockAt(2, 64, 2)?.GetRequiredComponent<CubeLook>().Look);

        // Buried without an object, open with one, and air: nothing to do.
        var count = world.Group(0, 0).Children.Count;
        Map.updateBlock(2, 40, 2);
        Map.updateBlock(3, 63, 3);
        Map.updateBlock(2, 100, 2);
        // The three calls cover a buried block, an open one that has its object, and air; an equal
        // count means no net change in the group.
        Assert.Equal(count, world.Group(0, 0).Children.Count);
        Assert.NotNull(world.BlockAt(3, 63, 3));
    }

    [Fact]
    public void A_block_at_the_top_closed_on_its_five_sides_loses_the_object_that_loading_gave_it()
    {
        foreach (var (x, y, z) in new[] { (2, 255, 2), (1, 255, 2), (3, 255, 2), (2, 255, 1), (2, 255, 3), (2, 254, 2) })
        {
            Map.getChunkConfig(0, 0).blocks[ChunkConfig.CellIndex(x, y, z)] = 0;
        }

        Map.unloadChunk(0, 0);
        // Loading rebuilds the grid from terrain and records, so the block and its five neighbours
        // are recorded here to be there again after the reload.
        Map.records.AddRange([new(0, 2, 255, 2), new(0, 1, 255, 2), new(0, 3, 255, 2), new(0, 2, 255, 1), new(0, 2, 255, 3), new(0, 2, 254, 2)]);
        Map.loadChunk(0, 0);
        world.DrainQueue();
        // Loading gives the block an object although its sides and bottom are covered, because the
        // space above height 255 counts as open. updateBlock judges by the five sides inside the
        // world and removes it.
        Assert.NotNull(world.BlockAt(2, 255, 2));

        Map.updateBlock(2, 255, 2);

        Assert.Null(world.BlockAt(2, 255, 2));
    }

    [Fact]
    public void A_neighbour_in_a_chunk_that_is_not_loaded_ends_the_round_after_the_ones_before_it()
    {
        // The cell is at x = 0, so its neighbour at x = -1 belongs to chunk (-1, 0), which exists
        // beside the loaded chunk but is not loaded itself.
        Map.deleteBlock(0, 40, 3);

        var error = Assert.Throws<ChunkException>(() => Map.updateRound(0, 40, 3));

        Assert.Equal("[unloadChunk] Chunk Not Loaded:(-1,0)", error.Message);
        // The round goes +x, -x, then +y: (1, 40, 3) got its object before the exception, and (0,
        // 41, 3) was not reached.
        Assert.NotNull(world.BlockAt(1, 40, 3));
        Assert.Null(world.BlockAt(0, 41, 3));
        // The failed round does not undo the deletion that came before it.
        Assert.Equal((int)BlockType.Air, Map.getBlock(0, 40, 3));
    }

    [Fact]
    public void An_edit_on_a_border_redraws_the_loaded_chunk_across_it()
    {
        Map.loadChunk(-1, 0);
        var across = world.Group(-1, 0).Object.GetRequiredComponent<CubeMeshGroup>();
        var own = world.Group(0, 0).Object.GetRequiredComponent<CubeMeshGroup>();
        // Revisions are read after both loads, so a later rise can come only from the deletion.
        var (acrossBefore, ownBefore) = (across.Revision, own.Revision);

        Map.deleteBlock(0, 63, 8);

        Assert.True(across.Revision > acrossBefore);
        Assert.True(own.Revision > ownBefore);
    }

    /// <summary>
    /// Each row has a cell on one border and the chunk beyond it: x = 0 faces (-1, 0), x = 15 faces
    /// (1, 0), and z works the same way.
    /// </summary>
    [Theory]
    [InlineData(0, 8, -1, 0)]
    [InlineData(15, 8, 1, 0)]
    [InlineData(8, 0, 0, -1)]
    [InlineData(8, 15, 0, 1)]
    public void An_edit_on_each_border_redraws_the_loaded_chunk_across_that_border_only(int x, int z, int acrossCx, int acrossCz)
    {
        (int Cx, int Cz)[] sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        // All four sides are loaded, so the three that should stay as they are could have been
        // redrawn by mistake.
        foreach (var (cx, cz) in sides)
        {
            Map.loadChunk(cx, cz);
        }

        var before = sides.ToDictionary(side => side, side => MeshGroup(side.Cx, side.Cz).Revision);
        var own = MeshGroup(0, 0).Revision;

        Map.deleteBlock(x, 40, z);

        Assert.True(MeshGroup(0, 0).Revision > own);
        foreach (var side in sides)
        {
            var redrawn = MeshGroup(side.Cx, side.Cz).Revision > before[side];
            // The equality checks both directions: the chunk across the border must be redrawn,
            // and the other three must not.
            Assert.True(redrawn == (side == (acrossCx, acrossCz)), "chunk " + side + (redrawn ? " was redrawn" : " was not redrawn"));
        }
    }

    [Fact]
    public void Edits_survive_a_new_map_over_the_same_folder()
    {
        Map.addBlock(0, 3, 70, 4);
        Map.deleteBlock(5, 63, 5);

        world.Reopen();
        // The records are back before any chunk is loaded, so they come from the folder and not
        // from generation.
        Assert.Equal([new EditRecord(0, 3, 70, 4), new EditRecord(-1, 5, 63, 5)], world.Map.records);
        world.Map.loadChunk(0, 0);
        world.DrainQueue();

        Assert.Equal((int)BlockType.Stone, world.Map.getBlock(3, 70, 4));
        Assert.Equal((int)BlockType.Air, world.Map.getBlock(5, 63, 5));
        Assert.NotNull(world.BlockAt(3, 70, 4));
        // Loading works from the edited grid: with (5, 63, 5) gone, the block under it is open and
        // gets an object.
        Assert.NotNull(world.BlockAt(5, 62, 5));
        Assert.Null(world.BlockAt(5, 63, 5));
    }
}
