/*
 * Checks that edits survive a stop or failure at each step of saving: the append to the side file,
 * the rewrite of blocks.json through a temporary file, the rename and the deletion of the side
 * file. Faults come from the file system given to the WorldFixture: FaultyFileSystem stops or
 * fails a chosen call, and HeldRewrites holds a rewrite until the test releases it. StoreJournal
 * leaves the rewrite to a background worker, so tests call JoinAll before they look at the files.
 * Reopen then reads the world from disk again, and its records are compared with the expected
 * ones.
 */
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>
/// Every edit is on disk when it returns, as a line of edits.jsonl; blocks.json is rewritten on a
/// worker. Wherever the program stops, the world opens again with every edit that returned.
/// </summary>
public sealed class JournalDurabilityTests : IDisposable
{
    private const string Side = "edits.jsonl";

    /// <summary>
    /// What the four calls of MakeEdits leave behind: the last one replaces the record of cell (5,
    /// 40, 5) in place, so that record stays first although its code is the newest.
    /// </summary>
    private static readonly List<EditRecord> Made = [new(2, 5, 40, 5), new(1, 5, 70, 5), new(-1, 6, 40, 5)];

    private readonly FaultyFileSystem files = new();
    private readonly WorldFixture world;

    public JournalDurabilityTests()
    {
        world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), files: files);
        world.Map.loadChunk(0, 0);
    }

    public enum Stop
    {
        AfterTheAppends,
        MidRewrite,
        BeforeTheRename,
        BeforeTheSideFileIsEmptied,
        AfterAWholeRewrite,
    }

    /// <summary>
    /// Read through the fixture at each use, so that after Reopen the tests see the map it then
    /// holds.
    /// </summary>
    private Map Map => world.Map;

    private string SidePath => world.Storage.WorldFile(WorldFixture.WorldName, Side);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(Stop.AfterTheAppends)]
    [InlineData(Stop.MidRewrite)]
    [InlineData(Stop.BeforeTheRename)]
    [InlineData(Stop.BeforeTheSideFileIsEmptied)]
    [InlineData(Stop.AfterAWholeRewrite)]
    public void Wherever_the_program_stops_the_world_reopens_with_every_edit(Stop stop)
    {
        MakeEdits();
        Assert.Equal(Made, Map.records);

        switch (stop)
        {
            case Stop.MidRewrite:
                // The count starts here: the appends of MakeEdits are already done, so write 1 is
                // the temporary file of the rewrite.
                files.StopAtWrite(1);
                break;
            case Stop.BeforeTheRename:
                // The temporary file is whole by now, but blocks.json still has its old content,
                // so the edits must come from the side file.
                files.StopAtMove(1);
                break;
            case Stop.BeforeTheSideFileIsEmptied:
                // Here blocks.json already holds the edits and the side file still repeats them;
                // applying them again must not add second records.
                files.StopAtDelete(1);
                break;
        }

        if (stop != Stop.AfterTheAppends)
        {
            Map.StoreJournal();
            // The rewrite runs on a worker; without this wait the checks below could look before
            // the stop has happened.
            world.Storage.Services.Background.JoinAll();
        }

        // Shows that the planned stop really took place; otherwise the case would pass as an
        // ordinary save.
        Assert.Equal(stop is Stop.MidRewrite or Stop.BeforeTheRename or Stop.BeforeTheSideFileIsEmptied, files.Stopped);
        // The side file may go only once blocks.json holds everything, so it is missing after a
        // whole rewrite alone.
        Assert.Equal(stop is not Stop.AfterAWholeRewrite, File.Exists(SidePath));
        if (stop is Stop.MidRewrite)
        {
            // What the stop left: a half written temporary file beside blocks.json.
            Assert.Single(Directory.GetFiles(world.Storage.WorldFolder(WorldFixture.WorldName), "blocks.json.*.tmp"));
        }

        files.Restart();
        world.Reopen();

        Assert.Equal(Made, Map.records);
        world.Map.loadChunk(0, 0);
        // The records alone are not enough: the loaded chunk must show them too, both the replaced
        // block and the hole.
        Assert.Equal(2, Map.getBlock(5, 40, 5));
        Assert.Equal((int)BlockType.Air, Map.getBlock(6, 40, 5));

        // The world goes on from there: a later edit and rewrite come back too, once each.
        Map.addBlock(3, 7, 70, 7);
        // No JoinAll is needed before the reopening, which itself waits for a rewrite still
        // running.
        Map.StoreJournal();
        world.Reopen();
        Assert.Equal([.. Made, new EditRecord(3, 7, 70, 7)], Map.records);
        Assert.False(File.Exists(SidePath));
    }

    [Fact]
    public void Edits_left_in_the_side_file_by_a_stopped_program_are_folded_into_blocks_json_at_the_next_save()
    {
        MakeEdits();
        // Nothing was stored before this, so the edits come back from the side file only.
        world.Reopen();

        // No edit since the world opened: the save still owes blocks.json what the side file holds.
        Map.StoreJournal();
        world.Storage.Services.Background.JoinAll();

        Assert.False(File.Exists(SidePath));
        Assert.Equal(Made, world.Storage.Data.GetBlockEdit(WorldFixture.WorldName));
    }

    [Fact]
    public void An_edit_made_while_blocks_json_is_rewritten_stays_in_the_side_file()
    {
        // A world of its own, because the shared one is built on the other file system.
        var held = new HeldRewrites();
        using var heldWorld = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), files: held);
        var map = heldWorld.Map;
        map.loadChunk(0, 0);
        map.deleteBlock(5, 40, 5);

        held.Armed = true;
        map.StoreJournal();
        // Once this is signalled the worker is inside its write with the content already fixed, so
        // the next edit comes too late for this rewrite.
        Assert.True(held.Waiting.Wait(TimeSpan.FromSeconds(10)), "the rewrite never began");
        map.addBlock(1, 5, 70, 5);
        // A second store while the first still runs starts nothing more.
        map.StoreJournal();
        // Must come before JoinAll, which would otherwise wait for a worker that is itself
        // waiting.
        held.Release.Set();
        heldWorld.Storage.Services.Background.JoinAll();

        // The rewrite holds only the edit made before it began. The side file loses that line and
        // keeps the later one, so it is trimmed here and not simply deleted.
        Assert.Equal("[{\"block\":-1,\"x\":5,\"y\":40,\"z\":5}]", File.ReadAllText(heldWorld.JournalPath));
        Assert.Equal("{\"block\":1,\"x\":5,\"y\":70,\"z\":5}\n", File.ReadAllText(heldWorld.Storage.WorldFile(WorldFixture.WorldName, Side)));
        heldWorld.Reopen();
        Assert.Equal([new EditRecord(-1, 5, 40, 5), new EditRecord(1, 5, 70, 5)], heldWorld.Map.records);
    }

    [Fact]
    public void Opening_the_world_again_waits_for_a_rewrite_still_running()
    {
        var held = new HeldRewrites();
        using var heldWorld = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), files: held);
        heldWorld.Map.loadChunk(0, 0);
        heldWorld.Map.deleteBlock(5, 40, 5);
        held.Armed = true;
        heldWorld.Map.StoreJournal();
        Assert.True(held.Waiting.Wait(TimeSpan.FromSeconds(10)), "the rewrite never began");

        // Reopen is expected to block, so it gets its own thread and this one stays free to
        // release the rewrite.
        var reopening = new Thread(heldWorld.Reopen);
        reopening.Start();

        // Were the reading not to wait, it would be done long before this.
        Assert.False(reopening.Join(TimeSpan.FromMilliseconds(300)), "the world was read while its journal was being written");
        held.Release.Set();
        Assert.True(reopening.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal([new EditRecord(-1, 5, 40, 5)], heldWorld.Map.records);
        Assert.False(File.Exists(heldWorld.Storage.WorldFile(WorldFixture.WorldName, Side)));
    }

    [Fact]
    public void A_failed_append_counts_as_unsaved_its_torn_rest_is_overwritten_and_the_next_store_writes_it_whole()
    {
        // Hits the very next write, which is the append of the deletion below.
        files.FailWrite(1);
        Assert.Throws<IOException>(() => Map.deleteBlock(5, 40, 5));
        Assert.True(Map.JournalUnsaved);
        Map.addBlock(1, 5, 70, 5);

        // The failed edit never reached a file; the one after it did, whole, over the torn half line.
        Assert.Equal([new EditRecord(1, 5, 70, 5)], world.Storage.Data.GetBlockEdit(WorldFixture.WorldName));
        // The later append succeeded, but the first edit is still only in memory, so the journal
        // stays unsaved until a store writes the full list.
        Assert.True(Map.JournalUnsaved);

        Map.StoreJournal();

        Assert.False(Map.JournalUnsaved);
        Assert.False(File.Exists(SidePath));
        Assert.Equal([new EditRecord(-1, 5, 40, 5), new EditRecord(1, 5, 70, 5)], world.Storage.Data.GetBlockEdit(WorldFixture.WorldName));
    }

    [Fact]
    public void A_rewrite_that_fails_on_the_worker_loses_nothing_and_is_reported_at_the_next_store()
    {
        MakeEdits();
        files.FailWrite(1);
        Map.StoreJournal();
        world.Storage.Services.Background.JoinAll();

        // The worker's exception cannot reach the call that started it, so the following store
        // throws it.
        var error = Assert.Throws<IOException>(Map.StoreJournal);
        Assert.StartsWith("No space left on device", error.Message);
        // The store that threw also started a new rewrite: the side file is gone after this wait
        // with no third call.
        world.Storage.Services.Background.JoinAll();

        Assert.False(File.Exists(SidePath));
        world.Reopen();
        Assert.Equal(Made, Map.records);
    }

    [Fact]
    public void A_torn_last_line_is_dropped_with_a_log_line_and_the_lines_before_it_apply()
    {
        File.WriteAllText(world.JournalPath, "[{\"block\":0,\"x\":1,\"y\":70,\"z\":1},{\"block\":0,\"x\":2,\"y\":70,\"z\":2}]");
        const string torn = "{\"block\":2,\"x\":1,\"y\":7";
        // The first line replaces the record of (2, 70, 2), the second adds a new cell, and the
        // last breaks off without a brace or line end.
        File.WriteAllText(SidePath, "{\"block\":3,\"x\":2,\"y\":70,\"z\":2}\n{\"block\":1,\"x\":9,\"y\":70,\"z\":9}\n" + torn);

        world.Reopen();

        Assert.Equal([new EditRecord(0, 1, 70, 1), new EditRecord(3, 2, 70, 2), new EditRecord(1, 9, 70, 9)], Map.records);
        // The text is plain ASCII, so its length in characters, 22, is also its length in bytes.
        Assert.Contains(world.OpeningLog, line => line == SidePath + ": an edit cut off at the end is dropped (" + torn.Length + " bytes)");

        // The next edit takes the torn line's place.
        world.Map.loadChunk(0, 0);
        Map.addBlock(2, 3, 70, 3);
        // The new line begins where the torn one began; written after it instead, it would have
        // joined the fragment into one unreadable line.
        Assert.Equal(
            "{\"block\":3,\"x\":2,\"y\":70,\"z\":2}\n{\"block\":1,\"x\":9,\"y\":70,\"z\":9}\n{\"block\":2,\"x\":3,\"y\":70,\"z\":3}\n",
            File.ReadAllText(SidePath));
    }

    [Fact]
    public void A_world_made_again_under_its_name_leaves_the_old_edits_behind()
    {
        MakeEdits();

        world.Storage.Data.NewWorld(WorldFixture.WorldName, "", 0.5f);

        // Were the side file left, its lines would be applied to the new world of the same name.
        Assert.False(File.Exists(SidePath));
        Assert.Empty(world.Storage.Data.GetBlockEdit(WorldFixture.WorldName));
    }

    [Fact]
    public void A_million_records_read_back_with_the_side_file_applied()
    {
        const int count = 1_000_000;
        var journal = new List<EditRecord>(count);
        for (var i = 0; i < count; i++)
        {
            // Each x occurs once, so no two records share a cell. The codes run from -1 to 3 and y
            // stays within 0 to 255; i = 10 gives code -1 at (-499990, 10, -10).
            journal.Add(new EditRecord((i % 5) - 1, i - 500_000, i % 256, -i));
        }

        world.Storage.Data.SaveBlockEdit(WorldFixture.WorldName, journal);
        // The first line hits the record at index 10. The second is a new cell: the journal's
        // record with x 1 has i = 500001 and so y 33, not 2.
        File.WriteAllText(SidePath, "{\"block\":3,\"x\":-499990,\"y\":10,\"z\":-10}\n{\"block\":0,\"x\":1,\"y\":2,\"z\":3}\n");

        var read = world.Storage.Data.GetBlockEdit(WorldFixture.WorldName);

        Assert.Equal(count + 1, read.Count);
        Assert.Equal(new EditRecord(3, -499990, 10, -10), read[10]);
        // The records on both sides of index 10 keep their content and place, so the replacement
        // happened in place.
        Assert.Equal(journal[..10], read[..10]);
        Assert.Equal(journal[11..], read[11..count]);
        Assert.Equal(new EditRecord(0, 1, 2, 3), read[count]);
    }

    private void MakeEdits()
    {
        Map.deleteBlock(5, 40, 5);
        Map.addBlock(1, 5, 70, 5);
        Map.deleteBlock(6, 40, 5);
        // Replaces the first record: the journal keeps one record a cell.
        Map.addBlock(2, 5, 40, 5);
    }

    /// <summary>The real file system, except that a rewrite of blocks.json waits until released.</summary>
    private sealed class HeldRewrites : IFileSystem
    {
        private readonly RealFileSystem real = new();

        /// <summary>
        /// Off at first, so that writes made while the world is set up pass through.
        /// </summary>
        public bool Armed { get; set; }

        /// <summary>
        /// Set by the worker when it reaches the held write; the test waits on it.
        /// </summary>
        public ManualResetEventSlim Waiting { get; } = new();

        /// <summary>
        /// Stays set once set, so later rewrites are no longer held.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new();

        public bool FileExists(string path) => real.FileExists(path);

        public bool DirectoryExists(string path) => real.DirectoryExists(path);

        public void CreateDirectory(string path) => real.CreateDirectory(path);

        public IReadOnlyList<string> ListDirectories(string path) => real.ListDirectories(path);

        public byte[] ReadAllBytes(string path) => real.ReadAllBytes(path);

        public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
        {
            // The trailing dot picks the temporary files, such as blocks.json.1.tmp, and leaves
            // out blocks.json and edits.jsonl, so an edit can still reach the side file while a
            // rewrite is held.
            if (Armed && Path.GetFileName(path).StartsWith("blocks.json.", StringComparison.Ordinal) && !Release.IsSet)
            {
                Waiting.Set();
                // The limit lets the worker go on even if a failed test never releases it.
                Release.Wait(TimeSpan.FromSeconds(10));
            }

            real.WriteAndFlush(path, bytes);
        }

        public void WriteAt(string path, long offset, ReadOnlySpan<byte> bytes) => real.WriteAt(path, offset, bytes);

        public void Move(string source, string destination) => real.Move(source, destination);

        public void Delete(string path) => real.Delete(path);
    }
}
