/*
 * Checks that chunk grids computed ahead by a worker can stand in for grids computed on the spot.
 * Prepare queues a job and a later calcChunk either takes its result or computes the grid itself;
 * PreparedTaken tells which happened. Pausing the workers holds a job in flight, which makes the
 * order of edits, calculation and completion certain.
 */
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class PreparedTerrainTests
{
    /// <summary>
    /// The records, all in chunk (0, 0), are a removal underground, a block high up and one in the
    /// last column of the bottom layer.
    /// </summary>
    private const string Journal = "[{\"block\":-1,\"x\":5,\"y\":40,\"z\":5},{\"block\":0,\"x\":3,\"y\":100,\"z\":4},{\"block\":3,\"x\":15,\"y\":0,\"z\":15}]";

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_grid_from_a_worker_equals_the_one_computed_in_place(bool recordsInFile, bool editWhileTheJobIsInFlight)
    {
        var journal = recordsInFile ? Journal : null;
        using var inPlace = new WorldFixture(journal: journal);
        using var ahead = new WorldFixture(journal: journal, terrainWorkers: 1);
        var workers = ahead.Map.Workers!;
        // Paused before Prepare, so the edits below are sure to come before the job finishes.
        workers.Pause();
        Assert.True(ahead.Map.Prepare(0, 0));
        if (editWhileTheJobIsInFlight)
        {
            Edit(inPlace.Map);
            Edit(ahead.Map);
        }

        workers.Resume();
        ahead.WaitForWorkers();
        // Drops what opening and editing logged, leaving only the lines of calcChunk to compare.
        inPlace.Log.Clear();
        ahead.Log.Clear();

        var expected = inPlace.Map.calcChunk(0, 0).blocks;
        var taken = ahead.Map.calcChunk(0, 0).blocks;

        // Without this the grids could match simply because the second was computed in place too.
        Assert.Equal(1, ahead.Map.PreparedTaken);
        Assert.Equal(expected, taken);
        // The records come in at the hand-over, with their log lines, just as in place.
        Assert.Equal(inPlace.Log.Lines, ahead.Log.Lines);
        Assert.Equal(ChunkStatus.Calced, ahead.Map.getChunkStatus(0, 0));
    }

    [Fact]
    public void A_grid_finished_for_other_noise_layers_is_never_taken()
    {
        using var ahead = new WorldFixture(terrainWorkers: 1);
        ahead.Map.Prepare(2, 2);
        ahead.WaitForWorkers();

        // The finished grid belongs to the old layers; taking it would put terrain of one noise
        // into a world of another.
        ahead.Map.sNoise = new SimplexNoise.Noise(0.75f, SimplexNoise.NoiseKernel.CreateProgram());
        ahead.Map.calcChunk(2, 2);

        Assert.Equal(0, ahead.Map.PreparedTaken);
    }

    [Fact]
    public void A_chunk_computed_in_place_while_its_job_ran_keeps_its_grid_and_the_result_is_dropped()
    {
        using var ahead = new WorldFixture(terrainWorkers: 1);
        var workers = ahead.Map.Workers!;
        workers.Pause();
        ahead.Map.Prepare(1, 1);
        var grid = ahead.Map.calcChunk(1, 1).blocks;
        workers.Resume();
        ahead.WaitForWorkers();

        // The same array must come back: a late result may not replace a grid already in use.
        Assert.Same(grid, ahead.Map.calcChunk(1, 1).blocks);
        Assert.Equal(0, ahead.Map.PreparedCount);
        Assert.Equal(0, ahead.Map.PreparedTaken);
    }

    // Edits need a loaded chunk: load it, dig and build, then forget it, so the next calcChunk meets it anew.
    private static void Edit(Map map)
    {
        map.loadChunk(0, 0);
        map.deleteBlock(6, 60, 7);
        map.addBlock(0, 6, 200, 7);
        // With the journal present this cell already has a removal record, so the same cell is dug
        // twice.
        map.deleteBlock(5, 40, 5);
        map.unloadChunk(0, 0);
    }
}
