/*
 * Exercises the world list and world deletion through Data, against real folders that a
 * DataFixture sets up and removes. Tests create worlds, alter their files or times directly on the
 * disk, then compare what Data reports with what the disk holds. The FaultyFileSystem handed to
 * the fixture lets a test stop storage in the middle of an operation. After such a stop a test
 * calls Restart and then Reload before it reads again.
 */
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

/// <summary>The world list's rows and deleting a world, over a real temporary save folder.</summary>
public sealed class WorldManagementTests : IDisposable
{
    private readonly FaultyFileSystem files = new();
    private readonly DataFixture fixture;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the worlds or the
    /// armed stops of another.
    /// </summary>
    public WorldManagementTests() => fixture = new DataFixture(files);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Read from the fixture on each use, so a call after Reload goes to the Data the fixture holds
    /// then.
    /// </summary>
    private Data Data => fixture.Data;

    /// <summary>
    /// Stamps the folder and each entry directly inside it. One entry left at the time of the run
    /// could outweigh the chosen date and upset the order.
    /// </summary>
    private void PlayedAt(string name, DateTime utc)
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(fixture.WorldFolder(name)).Append(fixture.WorldFolder(name)))
        {
            File.SetLastWriteTimeUtc(path, utc);
        }
    }

    [Fact]
    public void Rows_show_the_seed_text_and_the_last_play_newest_first()
    {
        Data.NewWorld("old", "first seed", 1f);
        Data.NewWorld("new", "", 2f);
        Data.NewWorld("middle", "x", 3f);
        // The JSON is cut off, so the seed text "x" is lost: the world must still get its row,
        // with an empty seed text.
        fixture.WriteFile(fixture.WorldFile("middle", "world.json"), "{\"seedText\":");
        PlayedAt("old", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        PlayedAt("middle", new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        PlayedAt("new", new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc));
        // A later save of one file makes the world newer than its folder says.
        File.SetLastWriteTimeUtc(fixture.WorldFile("old", "player.json"), new DateTime(2026, 9, 1, 0, 0, 0, DateTimeKind.Utc));

        var rows = Data.GetWorldSummaries();

        // By folder time alone "old" (January) would come last; its player.json of September puts
        // it between "new" (December) and "middle" (June).
        Assert.Equal(["new", "old", "middle"], rows.Select(r => r.Name));
        Assert.Equal(["", "first seed", ""], rows.Select(r => r.SeedText));
        Assert.Equal(new DateTime(2026, 9, 1, 0, 0, 0, DateTimeKind.Utc), rows[1].LastPlayedUtc);
    }

    [Fact]
    public void Deleting_removes_exactly_that_world_and_nothing_beside_it()
    {
        Data.NewWorld("gone", "", 1f);
        // The name begins with "gone", so a deletion that matched paths by prefix would take this
        // world too.
        Data.NewWorld("gone2", "", 1f);
        Directory.CreateDirectory(fixture.WorldFolder("gone") + "/inner/deeper");
        fixture.WriteFile(fixture.WorldFolder("gone") + "/inner/deeper/file.txt", "x");
        var outside = fixture.Root + "/outside";
        Directory.CreateDirectory(outside);
        fixture.WriteFile(outside + "/keep.txt", "keep");
        // Deleting must remove the link itself and not follow it, or keep.txt would go with the
        // world.
        File.CreateSymbolicLink(fixture.WorldFolder("gone") + "/link", outside);
        // ToHashSet reads the disk now; a lazy query would run after the deletion and compare the
        // result with itself. The slash in the prefix keeps "gone2" in the set.
        var before = Directory.EnumerateFileSystemEntries(fixture.DataPath, "*", SearchOption.AllDirectories).Where(p => !p.StartsWith(fixture.WorldFolder("gone") + "/", StringComparison.Ordinal) && p != fixture.WorldFolder("gone")).ToHashSet();

        Data.DeleteWorld("gone");

        Assert.Equal(["gone2"], Data.GetWorldsList());
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(fixture.DataPath, "*", SearchOption.AllDirectories).ToHashSet());
        Assert.Equal("keep", File.ReadAllText(outside + "/keep.txt"));
    }

    [Fact]
    public void A_deletion_stopped_part_way_leaves_the_list_whole_without_the_world()
    {
        Data.NewWorld("doomed", "", 1f);
        Data.NewWorld("other", "", 1f);
        // Armed after both worlds exist, so the stop falls within DeleteWorld.
        files.StopAtDelete(1);

        Assert.Throws<ProcessStoppedException>(() => Data.DeleteWorld("doomed"));

        // The renamed folder is still on the disk, but the list skips it and the rest reads whole.
        Assert.Single(Directory.GetDirectories(fixture.DataPath + "/data/worlds"), d => Path.GetFileName(d) != "other");
        files.Restart();
        fixture.Reload();
        Assert.Equal(["other"], Data.GetWorldsList());
        Assert.Equal(["other"], Data.GetWorldSummaries().Select(r => r.Name));
        // Nothing is asserted on the result: the call passes by not throwing, which shows the
        // other world can still be read.
        Data.GetPlayerInfo("other");
    }

    [Fact]
    public void Deleting_a_world_that_is_not_there_is_refused()
    {
        Assert.Throws<StorageException>(() => Data.DeleteWorld("never"));
    }
}
