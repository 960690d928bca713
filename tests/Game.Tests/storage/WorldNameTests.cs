/*
 * Holds EventSystem.IsUsableName, used by the menu, and Data.NewWorld, used by storage, to the
 * same verdict on each name of a table. Accepted names must appear unchanged in the list and as
 * the folder on the disk; refused ones must leave nothing behind. A second test stops the making
 * of a world at its move, then follows the staging folder left over until the next new world
 * clears it.
 */
using Cubestead.Control;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

/// <summary>
/// One rule for world names, applied by the menu and by storage alike, and the staging folders
/// of new worlds, which no world name can match and the world list never shows.
/// </summary>
public sealed class WorldNameTests
{
    // Not enumerated at discovery, where half a surrogate pair would become the replacement character.
    public static TheoryData<string, string, bool> Names => new()
    {
        { "plain", "forest", true },
        { "a pair outside the basic plane", "forest \U0001F332", true },
        { "three dots", "...", true },
        { "the replacement character itself", "odd \uFFFD", true },
        { "empty", "", false },
        { "one dot", ".", false },
        { "two dots", "..", false },
        { "a slash", "a/b", false },
        { "a backslash", "a\\b", false },
        { "NUL", "a\0b", false },
        { "a tab", "a\tb", false },
        { "a high half alone", "half \uD800 a pair", false },
        { "a low half alone", "\uDC00 first", false },
        { "the halves reversed", "x\uDC00\uD800", false },
        { "a high half at the end", "ends \uD83C", false },
        { "a noncharacter", "\uFDD0staging", false },
        { "the last noncharacter of the basic plane", "x\uFFFF", false },
        { "a noncharacter outside the basic plane", "x\U0001FFFE", false },
    };

    [Theory]
    [MemberData(nameof(Names), DisableDiscoveryEnumeration = true)]
    public void The_menu_and_storage_accept_and_refuse_the_same_names(string what, string name, bool usable)
    {
        // A fresh fixture for each row, so the worlds folder can hold nothing but what this name
        // put there.
        using var fixture = new DataFixture();

        // The description is the failure message because some names cannot be printed, such as one
        // with a lone surrogate or a NUL.
        Assert.True(usable == EventSystem.IsUsableName(name), what);
        if (usable)
        {
            fixture.Data.NewWorld(name, "", 0.5f);
            Assert.Equal([name], fixture.Data.GetWorldsList());
            // The list could be right while the folder is named otherwise, so the name on the disk
            // is compared as well.
            Assert.Equal([name], Directory.GetDirectories(fixture.DataPath + "/data/worlds").Select(Path.GetFileName));
        }
        else
        {
            var error = Assert.Throws<StorageException>(() => fixture.Data.NewWorld(name, "", 0.5f));
            Assert.StartsWith("not a usable world name: ", error.Message);
            // Refusal has to come before anything is written: even a leftover staging folder would
            // fail here.
            Assert.Empty(Directory.GetFileSystemEntries(fixture.DataPath + "/data/worlds"));
        }
    }

    [Fact]
    public void A_staging_folder_left_by_a_stop_is_never_listed_never_a_usable_name_and_cleared_by_the_next_world()
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        fixture.Data.NewWorld("a", "", 0.5f);
        // Armed only once "a" is complete, since making a world includes a move and "a" would be
        // hit instead.
        files.StopAtMove(1);
        Assert.Throws<ProcessStoppedException>(() => fixture.Data.NewWorld("b", "", 0.5f));
        files.Restart();
        fixture.Reload();

        var left = Directory.GetDirectories(fixture.DataPath + "/data/worlds").Select(Path.GetFileName).Single(n => n != "a")!;
        // The world's three files are already in the folder when the move is stopped, so the
        // leftover is a full world lacking only its final name.
        Assert.Equal(3, Directory.GetFiles(fixture.DataPath + "/data/worlds/" + left).Length);
        Assert.True(WorldNames.IsStaging(left));
        Assert.False(EventSystem.IsUsableName(left));
        Assert.Equal(["a"], fixture.Data.GetWorldsList());

        fixture.Data.NewWorld("c", "", 0.5f);

        // Reads the disk and not the list, which would hide a staging folder still there. Sorted
        // because directory order is not guaranteed.
        Assert.Equal(["a", "c"], Directory.GetFileSystemEntries(fixture.DataPath + "/data/worlds").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
