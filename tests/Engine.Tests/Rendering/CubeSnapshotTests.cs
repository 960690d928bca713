/*
 * Checks that cells written through a column run of a CubeSnapshot read back the same one at a
 * time. SetBox comes first, since it fixes the cells that Column clips a run to, and the run then
 * counts its cells from 0 at Bottom. Cells outside the run must still read as unwritten.
 */
namespace Cubestead.Engine.Tests.Rendering;

public sealed class CubeSnapshotTests
{
    [Theory]
    // Inside the box, across its bottom, across its top, and wholly above it.
    [InlineData(12, 15, 12, 15)]
    [InlineData(5, 13, 10, 13)]
    [InlineData(20, 40, 20, 29)]
    [InlineData(31, 40, 0, -1)]
    public void A_column_filled_in_one_run_reads_back_cell_by_cell_within_the_box(int fromY, int toY, int firstInBox, int lastInBox)
    {
        var snapshot = new CubeSnapshot();
        snapshot.SetBox(-3, 10, 7, 4, 20, 5);
        var cells = snapshot.Column(-1, 9, fromY, toY);

        // The box spans y 10 to 29, so a run from 20 to 40 keeps 20 to 29, ten cells, and the row
        // ending in 0 and -1 expects a height of 0.
        Assert.Equal(lastInBox - firstInBox + 1, cells.Height);
        for (var cell = 0; cell < cells.Height; cell++)
        {
            // Every third cell of each kind, so a wrong stride or start shows.
            switch ((cells.Bottom + cell) % 3)
            {
                case 0:
                    cells.SetOpaque(cell);
                    break;
                case 1:
                    cells.SetSeeThrough(cell, 4);
                    break;
            }

            cells.SetLight(cell, (byte)(cells.Bottom + cell));
        }

        for (var x = -3; x < 1; x++)
        {
            for (var z = 7; z < 12; z++)
            {
                for (var y = 10; y < 30; y++)
                {
                    var filled = x == -1 && z == 9 && y >= firstInBox && y <= lastInBox;
                    Assert.Equal(filled && y % 3 == 0, snapshot.IsOpaque(x, y, z));
                    Assert.Equal(filled && y % 3 == 1 ? 4 : -1, snapshot.SeeThroughAt(x, y, z));
                    // An unwritten cell reads 0xF0, while written light is y itself, at most 29,
                    // so the two cannot be mixed up.
                    Assert.Equal(filled ? y : 0xF0, snapshot.LightAt(x, y, z));
                }
            }
        }
    }

    [Fact]
    public void A_column_outside_the_box_is_empty()
    {
        var snapshot = new CubeSnapshot();
        snapshot.SetBox(0, 0, 0, 2, 8, 2);

        Assert.Equal(0, snapshot.Column(2, 0, 0, 7).Height);
        Assert.Equal(0, snapshot.Column(0, -1, 0, 7).Height);
    }
}
