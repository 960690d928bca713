/*
 * Tests how the table of far tiles tracks which of them an edit has outdated. A tile goes through
 * Started, when a build begins, and Arrived, when its mesh comes in; Edited marks the tiles over a
 * column in either phase. A stale tile needs a rebuild only once it is resident, and starting a
 * new build clears the mark.
 */
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class FarTableTests
{
    /// <summary>
    /// The columns are one near the origin, one just below zero, where rounding towards zero would
    /// pick the wrong tile, and one far out with mixed signs.
    /// </summary>
    [Theory]
    [InlineData(5, 9)]
    [InlineData(-1, -1)]
    [InlineData(700, -1300)]
    public void An_edit_makes_the_tile_over_its_column_stale_at_every_level_resident_or_being_built(int x, int z)
    {
        var table = new FarTable();
        for (var level = 0; level <= FarSelection.TopLevel; level++)
        {
            var key = FarTileKey.Holding(level, x, z);
            table.Started(key);
            // Even levels are resident, odd ones still on a worker.
            if (level % 2 == 0)
            {
                table.Arrived(key, Mesh(), frame: 0);
            }
        }

        // One chunk width further along x is the next finest tile, which does not hold the edited
        // column and must stay unmarked.
        var beside = FarTileKey.Holding(0, x + Map.CHUNK_SIZE, z);
        table.Started(beside);
        table.Arrived(beside, Mesh(), frame: 0);

        table.Edited(x, z);

        for (var level = 0; level <= FarSelection.TopLevel; level++)
        {
            var key = FarTileKey.Holding(level, x, z);
            Assert.True(table.IsStale(key), "level " + level + " tile " + key + " not marked stale");
            // Stale tiles still being built report no need for a rebuild, since their build has
            // yet to arrive.
            Assert.Equal(level % 2 == 0, table.NeedsRebuild(key));
        }

        Assert.False(table.IsStale(beside));
    }

    [Fact]
    public void A_tile_edited_while_it_is_built_stays_stale_when_it_arrives_and_a_new_build_clears_it()
    {
        var table = new FarTable();
        var key = FarTileKey.Holding(2, 40, 40);
        table.Started(key);
        var first = Mesh();
        // The edit falls between Started and Arrived, so the arriving mesh may lack it; the mark
        // must outlive the arrival.
        table.Edited(40, 40);

        Assert.Null(table.Arrived(key, first, frame: 0));
        Assert.True(table.NeedsRebuild(key));

        table.Started(key);
        Assert.False(table.IsStale(key));
        // Arrived returns the mesh it replaces: null for the first one, then the first when the
        // second comes in.
        Assert.Same(first, table.Arrived(key, Mesh(), frame: 1));
        Assert.False(table.NeedsRebuild(key));
    }

    [Fact]
    public void An_edit_over_no_tile_marks_nothing_and_a_dropped_tile_forgets_its_staleness()
    {
        var table = new FarTable();
        // No tile has been started yet, so there is nothing to mark, and a tile asked about
        // afterwards is not stale.
        table.Edited(3, 3);
        Assert.False(table.IsStale(FarTileKey.Holding(0, 3, 3)));

        var key = FarTileKey.Holding(1, 3, 3);
        table.Started(key);
        var mesh = Mesh();
        table.Arrived(key, mesh, frame: 0);
        table.Edited(3, 3);
        var dropped = new List<FarMesh>();
        // The tile was last touched at frame 0 and is 10 frames old, beyond the 5 to keep, so its
        // mesh is handed out through the list.
        table.DropUnwanted(frame: 10, keepFrames: 5, dropped);

        Assert.Equal([mesh], dropped);
        Assert.False(table.IsStale(key));
        Assert.Equal(0, table.Count);
    }

    /// <summary>
    /// Makes a separate CubeMesh for each of the mesher's groups; separate results let the tests
    /// tell one tile mesh from another by reference.
    /// </summary>
    private static FarMesh Mesh() => new([.. Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh())], flat: false, new FarWalls());
}
