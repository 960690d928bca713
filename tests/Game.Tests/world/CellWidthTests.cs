/*
 * Compares chunks whose cells are stored as bytes with chunks whose cells are stored as ints. The
 * tests build worlds from a terrain and a journal of edits, calculate or load chunks, and read
 * cells back through the map, the grid, the load queue and the mesh snapshot. Reading
 * ChunkConfig.blocks asks for the int grid and so widens a chunk. Anything to be learned about the
 * narrow form must therefore be read before it.
 */
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>Chunk cells kept a byte each until a code needs more, or the int grid is asked for; both forms must read alike.</summary>
public sealed class CellWidthTests
{
    /// <summary>
    /// These three values feed both the terrain of the flat world and the expected cells computed
    /// from TerrainColumns.Cell; the two must stay the same for the grids to match.
    /// </summary>
    private const float H = 64f;
    private const float S = 0.5f;
    private const float G = 70f;

    private static readonly string Flat = WorldFixture.FlatNoise(H, S, G);

    // Holes and glass on every border of chunk (0, 0) and just across it, and a code without a look.
    private const string BorderJournal = "[" +
        "{\"block\":-1,\"x\":0,\"y\":30,\"z\":5},{\"block\":8,\"x\":-1,\"y\":31,\"z\":5}," +
        "{\"block\":-1,\"x\":16,\"y\":30,\"z\":9},{\"block\":8,\"x\":15,\"y\":32,\"z\":9}," +
        "{\"block\":8,\"x\":4,\"y\":33,\"z\":-1},{\"block\":-1,\"x\":4,\"y\":34,\"z\":0}," +
        "{\"block\":-1,\"x\":11,\"y\":35,\"z\":16},{\"block\":8,\"x\":11,\"y\":35,\"z\":15}," +
        "{\"block\":8,\"x\":7,\"y\":20,\"z\":7},{\"block\":200,\"x\":7,\"y\":21,\"z\":7}]";

    /// <summary>
    /// The codes sit at the edges of what a byte holds here: -2 to 253 is 256 values, and -3 and
    /// 254 are the first outside. The int extremes guard against a cast that wraps round.
    /// </summary>
    public static TheoryData<int, bool, bool> JournalCodes()
    {
        var data = new TheoryData<int, bool, bool>();
        (int Code, bool Narrow)[] codes =
        [
            (-2, true), (253, true), (-3, false), (-5, false), (254, false), (1000, false), (int.MinValue, false), (int.MaxValue, false),
        ];
        // Each code runs twice: with the chunk calculated on the calling thread and with it
        // prepared by a worker.
        foreach (var (code, narrow) in codes)
        {
            data.Add(code, narrow, false);
            data.Add(code, narrow, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(JournalCodes))]
    public void A_journal_code_reads_back_exactly_and_only_one_outside_a_byte_widens_the_chunk(int code, bool staysNarrow, bool fromWorker)
    {
        // A glass record first, so a widening keeps what the narrow cells already held.
        var journal = "[{\"block\":8,\"x\":6,\"y\":20,\"z\":7},{\"block\":" + code + ",\"x\":5,\"y\":100,\"z\":5}]";
        using var world = new WorldFixture(Flat, journal, terrainWorkers: fromWorker ? 1 : 0);
        var map = world.Map;
        if (fromWorker)
        {
            // The wait is needed: calcChunk could otherwise run before the worker is done, and
            // PreparedTaken would not be 1.
            Assert.True(map.Prepare(0, 0));
            world.WaitForWorkers();
        }

        var config = map.calcChunk(0, 0);

        Assert.Equal(fromWorker ? 1 : 0, map.PreparedTaken);
        // Read before config.blocks is touched, so a code that fits is read from the byte cells.
        // The same read at the end of the test goes to the int grid.
        Assert.Equal(code, map.getBlock(5, 100, 5));
        // Narrow is null once the chunk has been widened.
        Assert.Equal(staysNarrow, config.Cells.Narrow is not null);
        var expected = new int[ChunkConfig.CELLS];
        for (var lx = 0; lx < 16; lx++)
        {
            for (var lz = 0; lz < 16; lz++)
            {
                for (var y = 0; y < 256; y++)
                {
                    expected[ChunkConfig.CellIndex(lx, y, lz)] = TerrainColumns.Cell(y, H, S, G);
                }
            }
        }

        // The two journal records go over the plain terrain. In chunk (0, 0) world and local
        // coordinates are the same, so they serve as cell indexes directly.
        expected[ChunkConfig.CellIndex(6, 20, 7)] = (int)BlockType.Glass;
        expected[ChunkConfig.CellIndex(5, 100, 5)] = code;
        // Comparing the whole grid also catches a widening that spoils cells the journal never
        // named.
        Assert.Equal(expected, config.blocks);
        Assert.Equal(code, map.getBlock(5, 100, 5));
    }

    [Fact]
    public void A_grid_read_through_blocks_stays_the_live_grid_for_reads_and_edits()
    {
        using var world = new WorldFixture(Flat);
        var map = world.Map;
        map.loadChunk(0, 0);
        var config = map.getChunkConfig(0, 0);
        // Held for the rest of the test: later edits through the map must reach this very array,
        // not a replacement.
        var grid = config.blocks;
        var cell = ChunkConfig.CellIndex(3, 63, 4);

        // Written straight into the array, past the map, which must still see it.
        grid[cell] = (int)BlockType.Brick;
        Assert.Equal((int)BlockType.Brick, map.getBlock(3, 63, 4));

        map.deleteBlock(3, 63, 4);
        Assert.Equal((int)BlockType.Air, grid[cell]);

        // 1000 does not fit in a byte, yet the chunk already has its int grid, so the edit must go
        // there without a new array.
        map.addBlock(1000, 3, 63, 4);
        map.addBlock((int)BlockType.Sand, 3, 64, 4);
        Assert.Same(grid, config.blocks);
        Assert.Equal(1000, grid[cell]);
        Assert.Equal((int)BlockType.Sand, grid[ChunkConfig.CellIndex(3, 64, 4)]);
    }

    /// <summary>
    /// Names which chunks of the second world are widened: (0, 0), its four side neighbours, or all
    /// five. Mixed forms matter because a chunk's border faces depend on cells of the chunk next to
    /// it.
    /// </summary>
    public static TheoryData<string> Widened => ["centre", "neighbours", "all"];

    [Theory]
    [MemberData(nameof(Widened))]
    public void Loading_and_the_mesh_snapshot_see_the_same_cells_in_either_form(string widened)
    {
        using var narrow = new WorldFixture(journal: BorderJournal);
        using var wide = new WorldFixture(journal: BorderJournal);
        (int cx, int cz)[] neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        if (widened != "neighbours")
        {
            // The value is thrown away: reading the property is what widens the chunk. It has to
            // happen before loadChunk, so that loading works on the int cells.
            _ = wide.Map.calcChunk(0, 0).blocks;
        }

        if (widened != "centre")
        {
            foreach (var (cx, cz) in neighbours)
            {
                _ = wide.Map.calcChunk(cx, cz).blocks;
            }
        }

        narrow.Map.loadChunk(0, 0);
        wide.Map.loadChunk(0, 0);

        // Proves that loading left the first world narrow in all five chunks; otherwise two wide
        // worlds would be compared and the test would show nothing.
        Assert.All(neighbours.Append((cx: 0, cz: 0)), c => Assert.NotNull(narrow.Map.getChunkConfig(c.cx, c.cz).Cells.Narrow));
        var queued = narrow.Map.blocksToLoad.Select(b => (b.type, b.x, b.y, b.z)).ToList();
        // Makes sure the odd code reaches the queue, so the comparison that follows covers it.
        Assert.Contains(queued, b => b.type == 200);
        // The order counts as well: both forms must queue the same blocks in the same sequence.
        Assert.Equal(queued, wide.Map.blocksToLoad.Select(b => (b.type, b.x, b.y, b.z)));

        var expected = Snapshot(narrow);
        var actual = Snapshot(wide);
        Assert.Equal(expected.Cubes.ToArray(), actual.Cubes.ToArray());
        // Runs one cell past the chunk on each side, 18 by 18 by 258 cells, because the snapshot
        // also answers for the cells bordering the chunk.
        for (var x = -1; x <= 16; x++)
        {
            for (var z = -1; z <= 16; z++)
            {
                for (var y = -1; y <= 256; y++)
                {
                    Assert.Equal(expected.IsOpaque(x, y, z), actual.IsOpaque(x, y, z));
                    Assert.Equal(expected.SeeThroughAt(x, y, z), actual.SeeThroughAt(x, y, z));
                }
            }
        }
    }

    [Fact]
    public void A_widened_store_copies_a_finished_narrow_grid_in_and_gives_the_bytes_back()
    {
        var grid = new int[ChunkConfig.CELLS];
        var store = new CellStore(grid);
        var finished = new byte[ChunkConfig.CELLS];
        finished[ChunkConfig.CellIndex(2, 3, 4)] = CellStore.ToNarrow((int)BlockType.Glass);

        // The store already has an int grid, so it copies the finished cells into it and hands the
        // byte array back instead of keeping it.
        Assert.Same(finished, store.Adopt(finished));

        Assert.Same(grid, store.Widen());
        Assert.Equal((int)BlockType.Glass, grid[ChunkConfig.CellIndex(2, 3, 4)]);
        // Cells never set in the byte array hold 0, which must widen to Null and not to code 0, a
        // real block.
        Assert.Equal((int)BlockType.Null, grid[ChunkConfig.CellIndex(0, 0, 0)]);
    }

    /// <summary>
    /// Needs chunk (0, 0) loaded, since the mesh source hangs on its group object. The count check
    /// keeps two empty snapshots from passing as equal.
    /// </summary>
    private static CubeSnapshot Snapshot(WorldFixture world)
    {
        var snapshot = new CubeSnapshot();
        world.Group(0, 0).Object.GetRequiredComponent<CubeMeshGroup>().Source!.Snapshot(snapshot);
        Assert.True(snapshot.CubeCount > 0);
        return snapshot;
    }
}
