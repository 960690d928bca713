/*
 * Checks the map's register of chunks: how a chunk enters it, which status it carries, how it is
 * listed and how it leaves. calcChunk registers a chunk and generates its grid, loadChunk also
 * calculates the four side neighbours, and unloadChunk takes the chunk out again. Failures are
 * brought about by swapping Map.sNoise for noise whose kernel throws, then putting the working
 * noise back to show that the same call can be repeated.
 */
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Game.Tests.World;

public sealed class RegistryTests : IDisposable
{
    private readonly WorldFixture world = new(WorldFixture.FlatNoise(64f, 0.5f, 70f));

    public void Dispose() => world.Dispose();

    private Map Map => world.Map;

    [Fact]
    public void A_new_chunk_record_is_unloaded_stone_and_copies_the_grids_it_is_given()
    {
        var config = new ChunkConfig(2, -3, world.Chunks);
        Assert.Equal(ChunkStatus.Unload, config.status);
        Assert.All(config.blocks, cell => Assert.Equal(0, cell));

        var grid = new int[ChunkConfig.CELLS];
        grid[ChunkConfig.CellIndex(1, 2, 3)] = 3;
        config.setBlocks(grid);
        // Changed after the hand-over: the record must still hold 3, which shows that setBlocks
        // copied the grid.
        grid[ChunkConfig.CellIndex(1, 2, 3)] = 1;

        // The index is spelled out, giving 4131, so the cell layout is checked without relying on
        // CellIndex.
        Assert.Equal(3, config.blocks[(((1 * 256) + 2) * 16) + 3]);
    }

    [Fact]
    public void Chunks_never_met_read_as_absent()
    {
        // The lookups must not register the chunk either, hence the empty lists below.
        Assert.Equal(-1, Map.findChunkIndex(4, 4));
        Assert.Equal(ChunkStatus.Unload, Map.getChunkStatus(4, 4));
        Assert.Empty(Map.getLoadedChunks());
        Assert.Empty(Map.getOnlyCalcedChunks());
    }

    [Fact]
    public void Calculating_a_chunk_registers_its_group_once_and_generates_its_grid()
    {
        var config = Map.calcChunk(-1, 2);

        Assert.Equal(ChunkStatus.Calced, config.status);
        Assert.Same(config, Map.getChunkConfig(-1, 2));
        Assert.Equal(0, Map.findChunkIndex(-1, 2));
        var group = config.blockGroup;
        Assert.Equal("chunk(-1,2)", group.Name);
        Assert.Equal(Map.CHUNK_TAG, group.Tag);
        Assert.Same(world.Chunks.Transform, group.Transform.Parent);
        Assert.NotNull(group.GetComponent<CubeMeshGroup>());
        Assert.Equal(["new chunk :-1,2"], world.Log.Lines);

        world.Log.Clear();
        // A second call finds the chunk already calculated: same record, no new log line, no
        // second entry.
        Assert.Same(config, Map.calcChunk(-1, 2));
        Assert.Empty(world.Log.Lines);
        Assert.Single(Map.chunkConfigs);
    }

    [Fact]
    public void Listings_follow_status_and_creation_order_and_are_fresh_copies()
    {
        Map.loadChunk(0, 0);

        Assert.Equal([[0, 0]], Map.getLoadedChunks());
        var calced = Map.getOnlyCalcedChunks();
        // The neighbours are calculated in the order +x, -x, +z, -z and stay calculated only;
        // diagonal chunks are not touched.
        Assert.Equal([[1, 0], [-1, 0], [0, 1], [0, -1]], calced);

        // Alters both a returned list and a pair inside one; neither change may reach the
        // register.
        calced.Clear();
        Map.getLoadedChunks()[0][0] = 99;
        Assert.Equal(4, Map.getOnlyCalcedChunks().Count);
        Assert.Equal([[0, 0]], Map.getLoadedChunks());
    }

    [Fact]
    public void Unloading_forgets_the_chunk_and_keeps_the_others_in_order()
    {
        Map.loadChunk(0, 0);
        // Fetched before unloading, because the record can no longer be found afterwards.
        var group = Map.getChunkConfig(1, 0).blockGroup;

        Map.unloadChunk(1, 0);

        Assert.False(group.IsAlive);
        Assert.Equal(ChunkStatus.Unload, Map.getChunkStatus(1, 0));
        Assert.Equal(-1, Map.findChunkIndex(1, 0));
        Assert.Equal([[-1, 0], [0, 1], [0, -1]], Map.getOnlyCalcedChunks());
        // The entries behind the removed one move up by one: (-1, 0) goes from 2 to 1 and (0, -1)
        // from 4 to 3.
        Assert.Equal(1, Map.findChunkIndex(-1, 0));
        Assert.Equal(3, Map.findChunkIndex(0, -1));
        Assert.Equal("unload chunk :1,0", world.Log.Lines[^1]);

        // Met again, it comes back at the end of the list.
        Map.calcChunk(1, 0);
        Assert.Equal(4, Map.findChunkIndex(1, 0));
    }

    [Theory]
    [InlineData(-1, 0, -1, 15, 0, 0)]
    [InlineData(-16, 0, -1, 0, 0, 0)]
    [InlineData(-17, 0, -2, 15, 0, 0)]
    [InlineData(16, 0, 1, 0, 0, 0)]
    [InlineData(15, -1, 0, 15, -1, 15)]
    [InlineData(3, -5, 0, 3, -1, 11)]
    [InlineData(40, -32, 2, 8, -2, 0)]
    public void A_block_lies_in_the_chunk_that_floors_its_coordinates(int x, int z, int cx, int lx, int cz, int lz)
    {
        // The record goes in before the chunk is calculated, so generation has to place it. For x
        // = -17 the chunk is -2 and the local cell 15, since -2 * 16 + 15 = -17; division rounding
        // towards zero would give chunk -1.
        Map.records.Add(new(3, x, 100, z));

        var grid = Map.calcChunk(cx, cz).blocks;

        Assert.Equal(3, grid[ChunkConfig.CellIndex(lx, 100, lz)]);
        Assert.Equal(3, Map.getBlock(x, 100, z));
    }

    [Fact]
    public void A_chunk_whose_generation_failed_stays_registered_unloaded_and_is_generated_on_the_next_try()
    {
        var working = Map.sNoise;
        Map.sNoise = new Noise(0.5f, FailingKernel.Program());

        Assert.Throws<InvalidOperationException>(() => Map.calcChunk(2, 2));

        // Registration comes before generation, so the failed chunk is found at index 0 while its
        // status is still Unload.
        Assert.Equal(0, Map.findChunkIndex(2, 2));
        Assert.Equal(ChunkStatus.Unload, Map.getChunkStatus(2, 2));
        Assert.Equal("[getBlock] Chunk Not Calced: (2,2)", Assert.Throws<ChunkException>(() => Map.getBlock(32, 10, 32)).Message);
        // Cell 32 is the first of chunk 2. getBlock throws for a chunk without a grid, but
        // IsOpaque answers false.
        Assert.False(Map.IsOpaque(32, 10, 32));
        Assert.Empty(Map.getOnlyCalcedChunks());
        Assert.Equal("[unloadChunk]: Chunk Not Loaded:(2,2)", Assert.Throws<ChunkException>(() => Map.unloadChunk(2, 2)).Message);

        Map.sNoise = working;
        Assert.Equal(ChunkStatus.Calced, Map.calcChunk(2, 2).status);
        // The retry reuses the registered record, so the new chunk line appears once over both
        // tries.
        Assert.Single(world.Log.Lines, "new chunk :2,2");
    }

    [Fact]
    public void A_load_whose_neighbour_fails_leaves_the_chunk_calced_and_loadable_again()
    {
        var working = Map.sNoise;
        // Calculated with working noise first, so the failure below can only come from a
        // neighbour.
        Map.calcChunk(0, 0);
        Map.sNoise = new Noise(0.5f, FailingKernel.Program());

        Assert.Throws<InvalidOperationException>(() => Map.loadChunk(0, 0));
        Assert.Equal(ChunkStatus.Calced, Map.getChunkStatus(0, 0));
        // Nothing may stay queued from the failed load, or the next load would add to leftovers.
        Assert.Equal(0, Map.getBlocksToLoadCount());

        Map.sNoise = working;
        Map.loadChunk(0, 0);
        Assert.Equal(ChunkStatus.BlockLoaded, Map.getChunkStatus(0, 0));
    }

    /// <summary>A noise kernel whose every dispatch fails, as a lost device would.</summary>
    private sealed class FailingKernel : IComputeKernel
    {
        public ComputeId GroupSize => new(4, 4, 1);

        public static ComputeProgram Program()
        {
            var program = new ComputeProgram();
            program.AddKernel(NoiseKernel.Name, new FailingKernel());
            return program;
        }

        /// <summary>
        /// Throwing here means Run is not reached, so its empty body has no effect on the tests.
        /// </summary>
        public void Bind(ComputeInputs inputs) => throw new InvalidOperationException("device lost");

        public void Run(ComputeId group, ComputeId thread)
        {
        }
    }
}
