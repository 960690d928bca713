/*
 * Reads and writes the journal of block edits through GetBlockEdit and SaveBlockEdit on a real
 * file, and compares its exact text. The constructor makes a new world for each test and keeps the
 * path of its blocks.json, which tests overwrite or delete to set up their case. Valid journals
 * must keep their records and order, while bad or missing ones must raise a StorageException.
 */
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

public sealed class BlockEditTests : IDisposable
{
    /// <summary>
    /// The text has the writer's exact form, with no spaces and the members in the order block, x,
    /// y, z. That is what lets the round trip compare it character for character.
    /// </summary>
    private const string Example = "[{\"block\":2,\"x\":10,\"y\":64,\"z\":-3},{\"block\":-1,\"x\":11,\"y\":64,\"z\":-3}]";

    private readonly DataFixture fixture = new();
    private readonly string path;

    public BlockEditTests()
    {
        fixture.Data.NewWorld("w", "", 0.5f);
        path = fixture.WorldFile("w", "blocks.json");
    }

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData(" [ ] ")]
    public void An_empty_journal_reads_as_an_empty_list(string text)
    {
        fixture.WriteFile(path, text);
        Assert.Empty(fixture.Data.GetBlockEdit("w"));
    }

    [Fact]
    public void A_new_world_journal_reads_empty_and_an_empty_list_is_written_as_brackets()
    {
        // This reads what NewWorld itself wrote, before a save has touched the file.
        Assert.Empty(fixture.Data.GetBlockEdit("w"));

        fixture.Data.SaveBlockEdit("w", []);

        Assert.Equal("[]", fixture.ReadFile(path));
    }

    [Fact]
    public void The_example_journal_reads_in_order_and_writes_the_same_text_again()
    {
        fixture.WriteFile(path, Example);

        var records = fixture.Data.GetBlockEdit("w");
        Assert.Equal([new EditRecord(2, 10, 64, -3), new EditRecord(-1, 11, 64, -3)], records);

        fixture.Data.SaveBlockEdit("w", records);
        Assert.Equal(Example, fixture.ReadFile(path));
    }

    [Fact]
    public void Extreme_coordinates_and_repeated_positions_survive_a_round_trip_in_order()
    {
        // The last two records share one position, so they show that the journal neither merges
        // nor drops repeats. The first takes both ends of the 32-bit range.
        List<EditRecord> records =
        [
            new(0, int.MinValue, 0, int.MaxValue),
            new(3, -1, 255, -16),
            new(-1, -1, 255, -16),
        ];

        fixture.Data.SaveBlockEdit("w", records);

        Assert.Equal("[{\"block\":0,\"x\":-2147483648,\"y\":0,\"z\":2147483647},{\"block\":3,\"x\":-1,\"y\":255,\"z\":-16},{\"block\":-1,\"x\":-1,\"y\":255,\"z\":-16}]", fixture.ReadFile(path));
        Assert.Equal(records, fixture.Data.GetBlockEdit("w"));
    }

    /// <summary>
    /// The cases cover wrong types, missing members, wrong shapes and broken text. 4294967296 is 2
    /// to the power 32, which would wrap to 0 if it were cut to 32 bits instead of refused.
    /// </summary>
    [Theory]
    [InlineData("[{\"block\":2.0,\"x\":1,\"y\":2,\"z\":3}]", "member \"[0].block\" holds 2.0, a decimal number where a whole number is expected")]
    [InlineData("[{\"block\":1,\"x\":1,\"y\":2,\"z\":3},{\"block\":1,\"x\":1,\"z\":3}]", "element \"[1]\" lacks the member \"y\"")]
    [InlineData("[{\"block\":1,\"x\":4294967296,\"y\":2,\"z\":3}]", "beyond the 32-bit range")]
    [InlineData("[{\"block\":\"1\",\"x\":1,\"y\":2,\"z\":3}]", "holds a string where a whole number is expected")]
    [InlineData("[1]", "element \"[0]\" has no member \"block\"")]
    [InlineData("{\"block\":1}", "has no element 0")]
    [InlineData("", "the empty text has no count")]
    [InlineData("[{\"block\":1,\"x\":1,\"y\":2,\"z\":3}", "not JSON")]
    public void A_bad_journal_fails_whole_with_the_reason(string text, string reason)
    {
        fixture.WriteFile(path, text);

        var error = Assert.Throws<StorageException>(() => fixture.Data.GetBlockEdit("w"));

        // The message must open with the full path, so the reader knows which file is at fault.
        Assert.StartsWith(path + ": ", error.Message);
        Assert.Contains(reason, error.Message);
        // A failed read must not repair or clear the file, so the bad text is still there
        // afterwards.
        Assert.Equal(text, fixture.ReadFile(path));
    }

    [Fact]
    public void A_missing_journal_is_created_empty_and_the_read_fails()
    {
        File.Delete(path);

        // The read throws and also leaves an empty file behind. That empty text is itself refused
        // as a journal, as one of the cases above shows, so a second read would fail too.
        Assert.Throws<StorageException>(() => fixture.Data.GetBlockEdit("w"));
        Assert.Equal("", fixture.ReadFile(path));
    }

    [Fact]
    public void The_record_code_can_be_replaced_in_place()
    {
        var record = new EditRecord(0, 1, 2, 3);
        // setBlock changes this record itself and returns no new one to assign; the coordinates
        // must stay as they were.
        record.setBlock(-1);
        Assert.Equal(new EditRecord(-1, 1, 2, 3), record);
    }
}
