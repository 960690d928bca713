/*
 * Checks that a map operation refused for the state of its chunk, or for a height outside the
 * world, throws and leaves no trace. Each row of Refusals gives a starting state, an operation
 * name and the exact message; the test brings chunk (5, -6) into that state, takes snapshots, lets
 * Run make the call, and compares statuses, queue, records and journal file with the snapshots.
 * The edit tests for height use a loaded chunk, so that the height alone is at issue.
 */
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class ErrorTests : IDisposable
{
    // Chunk (5, -6) holds the block (80, 70, -90).
    private readonly WorldFixture world = new(WorldFixture.FlatNoise(64f, 0.5f, 70f));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// States are absent (not generated), calced (generated, not loaded) and loaded. Messages are
    /// compared whole, so prefix, colons and spaces count; in several rows the prefix names another
    /// operation than the one called.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "absent", "getChunkConfig", "[getChunkConfig] Chunk Not Exist: (5,-6)" },
        { "absent", "getChunkBlock", "[getChunkBlock] Chunk Not Exist: (5,-6)" },
        { "absent", "getBlock", "[getBlock] Chunk Not Exist: (5,-6)" },
        { "absent", "unloadChunk", "[unloadChunk]: Chunk Not Exist:(5,-6)" },
        { "absent", "addBlock", "[unloadChunk] Chunk Not Exist:(5,-6)" },
        { "absent", "deleteBlock", "[deleteBlock]: Chunk Not Exist:(5,-6)" },
        { "absent", "updateBlock", "[deleteBlock]: Chunk Not Exist:(5,-6)" },
        { "calced", "addBlock", "[unloadChunk] Chunk Not Loaded:(5,-6)" },
        { "calced", "deleteBlock", "[unloadChunk] Chunk Not Loaded:(5,-6)" },
        { "calced", "updateBlock", "[unloadChunk] Chunk Not Loaded:(5,-6)" },
        { "calced", "updateRound", "[unloadChunk] Chunk Not Loaded:(5,-6)" },
        { "loaded", "loadChunk", "[loadChunk] Chunk Already Loaded: (5,-6)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_operation_names_the_chunk_and_changes_nothing(string state, string operation, string message)
    {
        var map = world.Map;
        if (state == "calced")
        {
            map.calcChunk(5, -6);
        }
        else if (state == "loaded")
        {
            map.loadChunk(5, -6);
        }

        // Snapshots come after the setup, because calcChunk and loadChunk change statuses
        // themselves and loading also fills the queue.
        var statuses = Statuses();
        var queued = map.getBlocksToLoadCount();
        var journal = File.ReadAllText(world.JournalPath);

        // Assert.Throws accepts exactly ChunkException, so another exception type, even a derived
        // one, fails the test.
        var error = Assert.Throws<ChunkException>(() => Run(operation));

        Assert.Equal(message, error.Message);
        Assert.Equal(statuses, Statuses());
        Assert.Equal(queued, map.getBlocksToLoadCount());
        Assert.Empty(map.records);
        Assert.Equal(journal, File.ReadAllText(world.JournalPath));
        // An absent chunk cannot be asked, since getBlock would throw as well. Otherwise height 70
        // must still be air above the surface at 63, which shows that a refused addBlock placed
        // nothing.
        if (state != "absent")
        {
            Assert.Equal((int)BlockType.Air, map.getBlock(80, 70, -90));
        }
    }

    /// <summary>
    /// Valid heights run from 0 to 255, so these are the nearest refused values on either side.
    /// </summary>
    [Theory]
    [InlineData(256)]
    [InlineData(-1)]
    public void An_edit_outside_the_world_height_is_refused_before_anything_changes(int y)
    {
        var map = world.Map;
        // With the chunk loaded, neither edit can be refused for the chunk's state.
        map.loadChunk(0, 0);
        var journal = File.ReadAllText(world.JournalPath);

        Assert.Throws<ArgumentOutOfRangeException>(() => map.addBlock(0, 1, y, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.deleteBlock(1, y, 1));

        // Both the list in memory and the file on disk must be untouched, so the height has to be
        // checked before either is written.
        Assert.Empty(map.records);
        Assert.Equal(journal, File.ReadAllText(world.JournalPath));
    }

    private void Run(string operation)
    {
        var map = world.Map;
        switch (operation)
        {
            case "getChunkConfig":
                map.getChunkConfig(5, -6);
                break;
            case "getChunkBlock":
                map.getChunkBlock(5, -6);
                break;
            case "getBlock":
                map.getBlock(80, 70, -90);
                break;
            case "unloadChunk":
                map.unloadChunk(5, -6);
                break;
            case "loadChunk":
                map.loadChunk(5, -6);
                break;
            case "addBlock":
                map.addBlock(0, 80, 70, -90);
                break;
            case "deleteBlock":
                map.deleteBlock(80, 70, -90);
                break;
            case "updateBlock":
                // Height 63 is the solid surface, so the call concerns a real block and not air.
                map.updateBlock(80, 63, -90);
                break;
            // The first neighbour, (81, 70, -90), already lies in the chunk.
            case "updateRound":
                // Around x = 80, the first cell of the chunk, the order matters: x = 81 is visited
                // first and names chunk (5, -6), while x = 79 would name chunk (4, -6).
                map.updateRound(80, 63, -90);
                break;
            // A misspelt operation in the table throws ArgumentException, which the test does not
            // accept as a refusal.
            default:
                throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Copies coordinates and status into tuples, so the earlier list keeps its old values when a
    /// chunk changes later, and comparing lists compares contents and order.
    /// </summary>
    private List<(int, int, ChunkStatus)> Statuses() => [.. world.Map.chunkConfigs.Select(c => (c.cx, c.cz, c.status))];
}
