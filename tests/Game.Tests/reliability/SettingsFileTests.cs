/*
 * Checks what happens to config/settings.json when it is shared, refused by a full disk, oversized
 * or not text. Preferences are changed through a DataFixture or a whole GameSession, and the
 * outcome is then read from the file, the log or the warning label. The settings are loaded while
 * the fixture is constructed, so tests that need a particular file make a root, write the file
 * under save/config and only then create the fixture. ReadBack gives a view of the file that is
 * independent of the copy under test.
 */
using System.Text;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// settings.json shared by two copies of the game, on a full disk, grown huge, or holding bytes
/// that are not text: no change is lost or undone, and the start neither stalls nor fills the log.
/// </summary>
public sealed class SettingsFileTests
{
    /// <summary>
    /// The part after the colon must match the message of the IOException set as WriteFault,
    /// because the label shows the two joined.
    /// </summary>
    private const string FullDisk = "Saving or loading failed: No space left on device";

    private static string SettingsPath(string dataPath) => dataPath + "/config/settings.json";

    /// <summary>
    /// Loads the file into a new store with its own log, so the values come from the disk and not
    /// from what a running copy remembers, and the fixture's log gains no lines.
    /// </summary>
    private static Preferences ReadBack(string dataPath)
    {
        var store = new Settings();
        Preferences.Load(store, File.ReadAllText(SettingsPath(dataPath)), new Log(new MemorySink()));
        return new Preferences(store);
    }

    [Fact]
    public void Changes_made_in_two_copies_over_one_folder_all_survive()
    {
        using var first = new DataFixture();
        // Opened on the first copy's root before either changes anything, so both start from the
        // same settings.
        using var second = new DataFixture(root: first.Root);

        first.Data.Preferences.ViewDistance = 32;
        second.Data.Preferences.FieldOfView = 90f;
        // If this wrote out everything the first copy loaded at its start, the field of view of 90
        // just saved by the second would be lost.
        first.Data.Preferences.Volume = 30;
        // The same setting changed in both: the later change stands, and the first copy's earlier
        // change is not written again by its next one.
        second.Data.Preferences.ViewDistance = 48;
        first.Data.Preferences.Muted = true;

        var read = ReadBack(first.DataPath);
        Assert.Equal((48, 90f, 30, true), (read.ViewDistance, read.FieldOfView, read.Volume, read.Muted));
    }

    /// <summary>
    /// The "{}" row shows that absent members are filled in with defaults. An array has no members
    /// to keep, so "[1,2]" is replaced entirely, and "colour" is dropped because no preference has
    /// that name.
    /// </summary>
    public static TheoryData<string, string, string, string[], string[]> Kept => new()
    {
        // on disk at start, member changed, its new text, pieces the file then holds, pieces it no longer holds
        { "{\"fieldOfView\":\"wide\",\"viewDistance\":32}", "volume", "30", ["\"fieldOfView\": \"wide\"", "\"viewDistance\": 32", "\"volume\": 30"], [] },
        { "{\"fieldOfView\":\"wide\"}", "fieldOfView", "80", ["\"fieldOfView\": 80"], ["wide"] },
        { "{\"interfaceScale\":9,\"viewDistance\":45}", "volume", "30", ["\"interfaceScale\": 9", "\"viewDistance\": 45"], [] },
        { "{}", "volume", "30", ["\"volume\": 30", "\"viewDistance\": 16", "\"fieldOfView\": 70"], [] },
        { "[1,2]", "volume", "30", ["\"volume\": 30", "\"fieldOfView\": 70"], ["[1"] },
        { "{\"colour\":\"red\",\"muted\":true}", "volume", "30", ["\"muted\": true"], ["colour"] },
    };

    /// <summary>A member this copy left alone stays as the file holds it, damaged or out of range; what cannot be kept is written from the settings.</summary>
    [Theory]
    [MemberData(nameof(Kept))]
    public void A_change_rewrites_only_its_member_over_the_file_as_it_stands(string onDisk, string member, string value, string[] held, string[] gone)
    {
        var root = DataFixture.NewRoot();
        Directory.CreateDirectory(root + "/save/config");
        File.WriteAllText(SettingsPath(root + "/save"), onDisk);
        using var fixture = new DataFixture(root: root);

        // Single throws if a row names a member that is missing from Preferences.All, so a
        // misspelt row cannot pass unnoticed.
        fixture.Data.Preferences[Preferences.All.Single(e => e.Member == member)] = value;

        var text = File.ReadAllText(SettingsPath(fixture.DataPath));
        Assert.All(held, piece => Assert.Contains(piece, text));
        Assert.All(gone, piece => Assert.DoesNotContain(piece, text));
        // Whatever the file held before, it must now name every preference, including those
        // neither changed nor present at the start.
        Assert.Equal(Preferences.All.Count, Preferences.All.Count(e => text.Contains("\"" + e.Member + "\":", StringComparison.Ordinal)));
    }

    /// <summary>
    /// What happens once space returns. The switch in the test turns each value into an action, so
    /// a new value needs a case there and an InlineData row.
    /// </summary>
    public enum Retry
    {
        NextChangeOnTheMenu,
        NextChangeInTheWorld,
        Autosave,
        LeavingTheWorld,
        ClosingTheWindow,
    }

    /// <summary>A change refused by a full disk is shown as a failed save is, and reaches the file at the next chance once space returns.</summary>
    [Theory]
    [InlineData(Retry.NextChangeOnTheMenu)]
    [InlineData(Retry.NextChangeInTheWorld)]
    [InlineData(Retry.Autosave)]
    [InlineData(Retry.LeavingTheWorld)]
    [InlineData(Retry.ClosingTheWindow)]
    public void A_settings_change_on_a_full_disk_is_shown_and_written_once_space_returns(Retry retry)
    {
        var files = new FaultyFileSystem();
        using var session = new GameSession(files);
        Label warning;
        if (retry is Retry.NextChangeOnTheMenu)
        {
            session.Fixture.Load(StartScene.NAME);
            session.Menu.ToSettings();
            warning = session.Fixture.Find<Label>("Warning");
        }
        else
        {
            session.CreateThroughMenu("w");
            Assert.True(session.StepUntilLoaded());
            session.Manager.OpenSettings();
            warning = session.Manager.warningText!;
        }

        Assert.False(warning.Object.ActiveSelf);
        // Set only now, because creating and loading the world has to write files successfully
        // first.
        files.WriteFault = new IOException("No space left on device");
        // One click moves the view distance from its default of 16 to 32, the value looked for
        // below.
        session.Click(session.Fixture.Find<Button>("OptionViewDistance"));
        session.Step();

        Assert.True(warning.Object.ActiveSelf);
        Assert.Equal(FullDisk, warning.Text);
        // The refused write may have been the first one, in which case there is no file and an
        // empty text is checked instead.
        Assert.DoesNotContain("\"viewDistance\": 32", File.Exists(SettingsPath(session.Fixture.DataPath)) ? File.ReadAllText(SettingsPath(session.Fixture.DataPath)) : "");

        files.WriteFault = null;
        switch (retry)
        {
            case Retry.NextChangeOnTheMenu or Retry.NextChangeInTheWorld:
                // A second, unrelated change: its write must also carry the view distance that was
                // refused earlier.
                session.Click(session.Fixture.Find<Button>("OptionMute"));
                break;
            case Retry.Autosave:
                // The autosave waits while the game is paused, so play has to resume before the
                // steps can reach one.
                session.Manager.LockMouse();
                session.Fixture.Step(150);
                break;
            case Retry.LeavingTheWorld:
                session.Manager.BackHome();
                // BackHome takes effect on the next frame, so the world is only left after this
                // step.
                session.Step();
                break;
            case Retry.ClosingTheWindow:
                session.Fixture.Host.Shutdown();
                break;
        }

        var read = ReadBack(session.Fixture.DataPath);
        Assert.Equal(32, read.ViewDistance);
        // Only the two change cases click mute, so in the others the view distance must have
        // reached the file without a new change.
        Assert.Equal(retry is Retry.NextChangeOnTheMenu or Retry.NextChangeInTheWorld, read.Muted);
        // Leaving or closing ends the scene that owns the label, so its state is checked only
        // where that scene is still running.
        if (retry is not (Retry.LeavingTheWorld or Retry.ClosingTheWindow))
        {
            session.Step();
            Assert.False(warning.Object.ActiveSelf);
        }
    }

    [Fact]
    public void A_huge_settings_file_is_not_read_and_is_left_as_it_is_until_a_change()
    {
        // 100 times 1,048,576 is 104,857,600, the byte count expected in the log line below.
        const long size = 100L << 20;
        var root = DataFixture.NewRoot();
        Directory.CreateDirectory(root + "/save/config");
        var path = SettingsPath(root + "/save");
        using (var sparse = new FileStream(path, FileMode.CreateNew))
        {
            sparse.Write("{\"viewDistance\":64,\"junk\":["u8);
            // Extends the file without writing its content; the added part reads as zeros. The
            // block closes the stream before the fixture opens the file.
            sparse.SetLength(size);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        using var fixture = new DataFixture(root: root);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // The limit is 26,214,400 bytes, so loading the whole file into memory would exceed it.
        // The counter covers this thread only.
        Assert.True(allocated < size / 4, allocated + " bytes allocated by the start");
        var said = Assert.Single(fixture.LogLines.Lines, l => l.Contains("settings.json", StringComparison.Ordinal));
        Assert.Contains("104857600 bytes", said);
        // The default, not the 64 at the head of the file, so nothing was taken from its beginning
        // either.
        Assert.Equal(16, fixture.Data.Preferences.ViewDistance);
        fixture.Reload();
        Assert.Equal(size, new FileInfo(path).Length);

        fixture.Data.Preferences.FieldOfView = 90f;

        // The change replaces the junk instead of merging into it, and the members left alone are
        // written with their defaults.
        Assert.True(new FileInfo(path).Length < 4096);
        var read = ReadBack(fixture.DataPath);
        Assert.Equal((90f, 16, 256), (read.FieldOfView, read.ViewDistance, read.FarView));
    }

    /// <summary>
    /// The lengths follow from the encodings: 13 characters of UTF-16 plus a two-byte preamble make
    /// 28, and 36 characters without one make 72. The last row is valid ASCII, yet its escape byte
    /// 1B makes it count as not text.
    /// </summary>
    public static TheoryData<string, byte[], string> NotText => new()
    {
        { "settings.json", [0x00, 0x01, 0x02, 0xFF, 0x7B, 0x00, 0x10, 0x80], "settings.json is not text (8 bytes), it starts: 00 01 02 FF 7B 00 10 80" },
        { "settings.json", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("{\"volume\":30}")).ToArray(), "settings.json is not text (28 bytes), it starts: FF FE 7B 00 22 00 76 00" },
        { "settings.json", Encoding.BigEndianUnicode.GetBytes("{\"fieldOfView\":90,\"viewDistance\":32}"), "settings.json is not text (72 bytes), it starts: 00 7B 00 22 00 66 00 69" },
        { "player.json", [0x1B, 0x5B, 0x32, 0x4A, 0x7B, 0x7D], "player.json is not text (6 bytes), it starts: 1B 5B 32 4A 7B 7D" },
    };

    /// <summary>Bytes that are not text (binary, UTF-16, a terminal's control codes) reach the log only as hex, with the file's size.</summary>
    [Theory]
    [MemberData(nameof(NotText))]
    public void A_file_that_is_not_text_is_logged_as_a_hex_excerpt(string file, byte[] bytes, string excerpt)
    {
        var root = DataFixture.NewRoot();
        Directory.CreateDirectory(root + "/save/config");
        // When the row is about another file, the settings get a harmless "{}" so that they add no
        // such line to the log.
        File.WriteAllBytes(SettingsPath(root + "/save"), file == "settings.json" ? bytes : "{}"u8.ToArray());
        using var fixture = new DataFixture(root: root);
        // Damaged settings must not stop the fixture from being built, whereas a damaged player
        // file is read only on request and must then be refused.
        if (file != "settings.json")
        {
            fixture.Data.NewWorld("w", "", 0.5f);
            File.WriteAllBytes(fixture.WorldFile("w", file), bytes);
            Assert.ThrowsAny<StorageException>(() => fixture.Data.GetPlayerInfo("w"));
        }

        var line = Assert.Single(fixture.LogLines.Lines, l => l.StartsWith(file + " is not text", StringComparison.Ordinal));
        Assert.StartsWith(excerpt, line);
        // Covers the whole log, not just the excerpt: a raw 1B written anywhere would fail here.
        Assert.DoesNotContain(fixture.LogLines.Lines, l => l.Any(c => c < ' ' && c is not '\n' and not '\r' and not '\t'));
    }

    /// <summary>
    /// Tabs, line breaks and characters beyond ASCII must not make a file count as binary.
    /// </summary>
    [Theory]
    [InlineData("{\"fieldOfView\":90}")]
    [InlineData("{\n\t\"fieldOfView\": 90,\r\n  \"worldNote\": \"café ☕ 日本\"\n}")]
    [InlineData("\uFEFF{\"volume\":30}")]
    public void A_text_file_is_logged_as_it_reads(string text)
    {
        var root = DataFixture.NewRoot();
        Directory.CreateDirectory(root + "/save/config");
        // This encoding adds no byte-order mark of its own, so the one in the third row is the
        // only one in the file.
        File.WriteAllText(SettingsPath(root + "/save"), text, new UTF8Encoding(false));
        using var fixture = new DataFixture(root: root);

        // Needs one log entry equal to the whole text, line breaks included, without the leading
        // mark.
        Assert.Contains(text.TrimStart('\uFEFF'), fixture.LogLines.Lines);
        Assert.DoesNotContain(fixture.LogLines.Lines, l => l.Contains("is not text", StringComparison.Ordinal));
    }
}
