using System.Numerics;
using System.Text;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

public sealed class DataTests
{
    private const string NewPlayer =
        "{\"position\":{\"x\":0.0,\"y\":256.0,\"z\":0.0},\"rotation\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},"
        + "\"velocity\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"isFlying\":false}";

    [Fact]
    public void Preparation_logs_the_path_makes_the_folders_and_copies_the_noise_settings()
    {
        using var fixture = new DataFixture();

        Assert.Equal(fixture.DataPath, fixture.Data.dataPath);
        Assert.Equal("DataPath: " + fixture.DataPath, fixture.LogLines.Lines[0]);
        Assert.True(Directory.Exists(fixture.DataPath + "/config"));
        Assert.True(Directory.Exists(fixture.DataPath + "/data/worlds"));
        Assert.Equal(File.ReadAllBytes(DataFixture.ShippedNoisePath), File.ReadAllBytes(fixture.DataPath + "/config/noise.json"));
    }

    [Fact]
    public void An_edited_noise_file_is_kept_and_a_deleted_one_is_copied_again()
    {
        using var fixture = new DataFixture();
        var noise = fixture.DataPath + "/config/noise.json";

        fixture.WriteFile(noise, "{\"edited\":1.0}");
        fixture.Reload();
        Assert.Equal("{\"edited\":1.0}", fixture.ReadFile(noise));

        File.Delete(noise);
        fixture.Reload();
        Assert.Equal(File.ReadAllText(DataFixture.ShippedNoisePath), fixture.ReadFile(noise));
    }

    [Fact]
    public void A_missing_packaged_file_writes_nothing_and_reports_nothing()
    {
        using var fixture = new DataFixture(packagedNoise: false);

        Assert.False(File.Exists(fixture.DataPath + "/config/noise.json"));
        Assert.True(Directory.Exists(fixture.DataPath + "/data/worlds"));
        Assert.Empty(fixture.Scene.Failures);
    }

    [Fact]
    public void A_new_world_writes_its_three_files_exactly()
    {
        using var fixture = new DataFixture();

        fixture.Data.NewWorld("abc", "abc", 0.9722709059715271f);

        Assert.Equal("{\"worldName\":\"abc\",\"seedText\":\"abc\",\"seed\":0.972270905971527}", fixture.ReadFile(fixture.WorldFile("abc", "world.json")));
        Assert.Equal(NewPlayer, fixture.ReadFile(fixture.WorldFile("abc", "player.json")));
        Assert.Equal("{}", fixture.ReadFile(fixture.WorldFile("abc", "blocks.json")));
        Assert.Equal(0.9722709059715271f, fixture.Data.GetWorldSeed("abc"));
        Assert.Equal(new PlayerInfo(new Vector3(0f, 256f, 0f), Vector3.Zero, Vector3.Zero, false), fixture.Data.GetPlayerInfo("abc"));
    }

    [Fact]
    public void A_new_world_replaces_files_already_there_and_keeps_an_empty_seed_text()
    {
        using var fixture = new DataFixture();
        fixture.Data.NewWorld("w", "first", 0.5f);
        fixture.Data.SavePlayerInfo("w", new PlayerInfo(Vector3.One, Vector3.One, Vector3.One, true));

        fixture.Data.NewWorld("w", "", 0.25f);

        Assert.Equal("{\"worldName\":\"w\",\"seedText\":\"\",\"seed\":0.25}", fixture.ReadFile(fixture.WorldFile("w", "world.json")));
        Assert.Equal(NewPlayer, fixture.ReadFile(fixture.WorldFile("w", "player.json")));
    }

    [Fact]
    public void A_name_with_accents_is_escaped_in_the_file_but_kept_in_the_folder_name()
    {
        using var fixture = new DataFixture();

        fixture.Data.NewWorld("café", "é", 0.5781413316726685f);

        Assert.Equal(["café"], fixture.Data.GetWorldsList());
        var bytes = File.ReadAllBytes(fixture.WorldFile("café", "world.json"));
        Assert.All(bytes, b => Assert.InRange(b, (byte)32, (byte)126));
        Assert.Equal("{\"worldName\":\"caf\\u00E9\",\"seedText\":\"\\u00E9\",\"seed\":0.578141331672668}", Encoding.ASCII.GetString(bytes));
        Assert.Equal(0.5781413316726685f, fixture.Data.GetWorldSeed("café"));
    }

    [Fact]
    public void The_player_state_round_trips_through_player_json()
    {
        using var fixture = new DataFixture();
        fixture.Data.NewWorld("w", "", 0.5f);
        var info = new PlayerInfo(new Vector3(-12.3f, 64.5f, 1e-7f), new Vector3(359.9f, -0f, 0.1f), new Vector3(0f, -9.81f, 3e20f), true);

        fixture.Data.SavePlayerInfo("w", info);

        Assert.Equal(
            "{\"position\":{\"x\":-12.3000001907349,\"y\":64.5,\"z\":1.0000000116861E-07},"
            + "\"rotation\":{\"x\":359.899993896484,\"y\":0.0,\"z\":0.100000001490116},"
            + "\"velocity\":{\"x\":0.0,\"y\":-9.8100004196167,\"z\":3.00000006012263E+20},\"isFlying\":true}",
            fixture.ReadFile(fixture.WorldFile("w", "player.json")));
        Assert.Equal(info, fixture.Data.GetPlayerInfo("w"));
    }

    [Theory]
    [InlineData("256.0", true)]
    [InlineData("2.56E+2", true)]
    [InlineData("256", false)]
    public void A_hand_edited_player_file_reads_only_decimal_numbers(string y, bool reads)
    {
        using var fixture = new DataFixture();
        fixture.Data.NewWorld("w", "", 0.5f);
        var path = fixture.WorldFile("w", "player.json");
        fixture.WriteFile(path, NewPlayer.Replace("\"y\":256.0", "\"y\":" + y, StringComparison.Ordinal));

        if (reads)
        {
            Assert.Equal(256f, fixture.Data.GetPlayerInfo("w").position.Y);
        }
        else
        {
            var error = Assert.Throws<StorageException>(() => fixture.Data.GetPlayerInfo("w"));
            Assert.Equal(path + ": member \"position.y\" holds 256, a whole number where a decimal number is expected", error.Message);
        }
    }

    [Fact]
    public void Reading_a_deleted_player_file_fails_and_leaves_it_empty()
    {
        using var fixture = new DataFixture();
        fixture.Data.NewWorld("w", "", 0.5f);
        var path = fixture.WorldFile("w", "player.json");
        File.Delete(path);

        Assert.Throws<StorageException>(() => fixture.Data.GetPlayerInfo("w"));
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Throws<StorageException>(() => fixture.Data.GetPlayerInfo("w"));
    }

    [Fact]
    public void Every_json_read_is_logged_whole_and_a_byte_order_mark_is_skipped()
    {
        using var fixture = new DataFixture();
        var path = fixture.DataPath + "/bom.json";
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"seed\":\n 0.5}"u8]);

        Assert.Equal(0.5f, fixture.Data.ReadAsJson(path)["seed"].AsFloat());
        Assert.Equal("{\"seed\":\n 0.5}", fixture.LogLines.Lines[^1]);
    }

    [Fact]
    public void A_value_read_is_written_back_in_the_compact_form()
    {
        using var fixture = new DataFixture();
        var path = fixture.DataPath + "/value.json";
        fixture.WriteFile(path, "{ \"s\": \"caf\\u00e9/\", \"n\": [ -3, 2.5e0, true ], \"o\": {} }");

        fixture.Data.WriteAsJson(path, fixture.Data.ReadAsJson(path));

        Assert.Equal("{\"s\":\"caf\\u00E9/\",\"n\":[-3,2.5,true],\"o\":{}}", fixture.ReadFile(path));
    }

    [Fact]
    public void The_world_list_holds_every_folder_and_nothing_else()
    {
        using var fixture = new DataFixture();
        Assert.Empty(fixture.Data.GetWorldsList());

        fixture.Data.NewWorld("b", "", 0.5f);
        Directory.CreateDirectory(fixture.WorldFolder("half made"));
        File.WriteAllText(fixture.WorldFolder("stray.json"), "{}");

        Assert.Equal(["b", "half made"], fixture.Data.GetWorldsList().Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> UnusableNames => ["", ".", "..", "a/b", "../outside", "a\\b", "a\0b"];

    [Theory]
    [MemberData(nameof(UnusableNames))]
    public void A_name_that_leaves_the_worlds_folder_is_refused_before_the_disk_is_touched(string name)
    {
        using var fixture = new DataFixture();
        var info = new PlayerInfo(Vector3.Zero, Vector3.Zero, Vector3.Zero, false);

        Assert.Throws<StorageException>(() => fixture.Data.NewWorld(name, "", 0.5f));
        Assert.Throws<StorageException>(() => fixture.Data.SavePlayerInfo(name, info));
        Assert.Throws<StorageException>(() => fixture.Data.SaveBlockEdit(name, []));
        Assert.Throws<StorageException>(() => fixture.Data.GetPlayerInfo(name));
        Assert.Throws<StorageException>(() => fixture.Data.GetWorldSeed(name));
        Assert.Throws<StorageException>(() => fixture.Data.GetBlockEdit(name));

        Assert.Empty(fixture.Data.GetWorldsList());
        Assert.Equal(["config", "data"], Directory.GetFileSystemEntries(fixture.DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["worlds"], Directory.GetFileSystemEntries(fixture.DataPath + "/data").Select(Path.GetFileName));
    }

    [Fact]
    public void A_replace_interrupted_before_the_rename_keeps_the_old_file_and_reports_the_error()
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        fixture.Data.NewWorld("w", "", 0.5f);
        var path = fixture.WorldFile("w", "player.json");
        files.MoveFault = new IOException("disk pulled");

        var error = Assert.Throws<IOException>(() =>
            fixture.Data.SavePlayerInfo("w", new PlayerInfo(Vector3.One, Vector3.One, Vector3.One, true)));

        Assert.Equal("disk pulled", error.Message);
        Assert.Equal(NewPlayer, fixture.ReadFile(path));
        Assert.Equal(["blocks.json", "player.json", "world.json"], Directory.GetFiles(fixture.WorldFolder("w")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_player_state_that_cannot_be_written_leaves_the_file_untouched()
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        fixture.Data.NewWorld("w", "", 0.5f);
        var moves = files.Moves;
        var path = fixture.WorldFile("w", "player.json");

        var error = Assert.Throws<StorageException>(() =>
            fixture.Data.SavePlayerInfo("w", new PlayerInfo(Vector3.Zero, Vector3.Zero, new Vector3(0f, float.NaN, 0f), false)));

        Assert.StartsWith(path + ": cannot write NaN", error.Message);
        Assert.Equal(NewPlayer, fixture.ReadFile(path));
        Assert.Equal(moves, files.Moves);
        Assert.Throws<StorageException>(() => fixture.Data.NewWorld("v", "", float.PositiveInfinity));
        Assert.False(Directory.Exists(fixture.WorldFolder("v")));
    }

    [Fact]
    public void A_write_into_a_missing_world_folder_reaches_the_caller()
    {
        using var fixture = new DataFixture();

        Assert.ThrowsAny<IOException>(() =>
            fixture.Data.SavePlayerInfo("gone", new PlayerInfo(Vector3.Zero, Vector3.Zero, Vector3.Zero, false)));
    }
}
