/*
 * Opens worlds with one damaged file and types odd names into the menu, using the real scenes on a
 * real folder. A damage case names a file and an entry of the damage table, which turns the file's
 * healthy text into its damaged form. MakeWorldAndDamage prepares the disk, OpenFromTheList clicks
 * the world's row, and snapshots before and after show whether the attempt wrote anything. The
 * name cases compare folder listings instead, to see where a new world landed. Each case has its
 * own session, disposed when the case ends.
 */
using System.Diagnostics;
using System.Text;
using Cubestead.Control;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Xunit.Abstractions;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// Damaged world files opened through the real menu and world scene: the world shows its error
/// screen with a message naming the file and the problem, the screen's button leads back to the
/// menu, and no file on disk is changed by the attempt. Also names that the file system refuses
/// or treats oddly, typed into the real menu: refused with a message or made inside the worlds
/// folder, never anywhere else.
/// </summary>
public sealed class DamagedWorldTests(ITestOutputHelper output) : IDisposable
{
    private const string World = "w";
    private const string Noise = "noise.json";
    /// <summary>
    /// Sets the size of the huge cases. HugeJournal's record count follows from it, and so does the
    /// index 1310720 expected in the message, so changing it means changing that row too.
    /// </summary>
    private const int FiftyMegabytes = 50 * 1024 * 1024;

    // A message or log line longer than this would not have been cut down from a huge file.
    private const int LongestLine = 2 * 1024 * 1024;

    /// <summary>
    /// This decoder replaces invalid bytes instead of throwing, so a file can be read back whatever
    /// it holds.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>How each case damages a file, from the file's current text; null deletes the file.</summary>
    private static readonly Dictionary<string, Func<string, string?>> Damages = new()
    {
        ["missing"] = _ => null,
        ["empty"] = _ => "",
        ["cut short"] = text => text[..(text.Length / 2)],
        ["a string"] = _ => "\"w\"",
        ["true"] = _ => "true",
        ["an array"] = _ => "[]",
        ["an object"] = _ => "{\"0\":{\"block\":0,\"x\":0,\"y\":0,\"z\":0}}",
        ["seed as a string"] = _ => "{\"worldName\":\"w\",\"seedText\":\"soak\",\"seed\":\"0.5\"}",
        ["seed whole"] = _ => "{\"worldName\":\"w\",\"seedText\":\"soak\",\"seed\":1}",
        ["y whole"] = text => text.Replace("\"y\":256.0", "\"y\":256", StringComparison.Ordinal),
        ["position an array"] = text => Position(text, "[0.0,256.0,0.0]"),
        ["position a string"] = text => Position(text, "\"here\""),
        ["isFlying a string"] = text => text.Replace("\"isFlying\":false", "\"isFlying\":\"no\"", StringComparison.Ordinal),
        ["isFlying missing"] = text => text.Replace(",\"isFlying\":false", "", StringComparison.Ordinal),
        ["element a number"] = _ => "[7]",
        ["element lacks z"] = _ => "[{\"block\":0,\"x\":1,\"y\":70,\"z\":1},{\"block\":0,\"x\":1,\"y\":71}]",
        ["x a string"] = _ => "[{\"block\":0,\"x\":\"1\",\"y\":70,\"z\":1}]",
        ["block beyond 32 bits"] = _ => "[{\"block\":4294967296,\"x\":1,\"y\":70,\"z\":1}]",
        ["q whole"] = text => First(text, "\"q\": 64.0", "\"q\": 64"),
        ["error missing"] = text => First(text, ", \"error\": { \"min\": -1.0, \"max\": 1.0, \"q\": 64.0 }", ""),
        ["error an array"] = text => First(text, "\"error\": { \"min\": -1.0, \"max\": 1.0, \"q\": 64.0 }", "\"error\": [-1.0, 1.0, 64.0]"),
        ["layer missing"] = text => First(text, "\"soil\"", "\"soils\""),
        ["layer a string"] = text => First(text, "{ \"min\": 0.2, \"max\": 0.9, \"q\": 48.0, \"error\": { \"min\": -0.15, \"max\": 0.15, \"q\": 12.0 } }", "\"deep\""),
        ["min true"] = text => First(text, "\"min\": 74.0", "\"min\": true"),
        ["huge journal, last record bad"] = _ => HugeJournal(),
        ["huge garbage"] = _ => HugeGarbage(),
        ["huge seed number"] = _ => "{\"seed\":" + new string('7', FiftyMegabytes) + ".5}",
        ["huge whole seed"] = _ => "{\"seed\":" + new string('7', FiftyMegabytes) + "}",
    };

    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData("world.json", "missing", "the empty text")]
    [InlineData("player.json", "missing", "the empty text")]
    [InlineData("blocks.json", "missing", "the empty text has no count")]
    [InlineData("world.json", "empty", "the empty text")]
    [InlineData("blocks.json", "empty", "the empty text has no count")]
    [InlineData(Noise, "empty", "the empty text has no member \"height1\"")]
    [InlineData("world.json", "cut short", "not JSON")]
    [InlineData("blocks.json", "cut short", "not JSON")]
    [InlineData(Noise, "cut short", "not JSON")]
    [InlineData("world.json", "a string", "has no member \"seed\"")]
    [InlineData("world.json", "true", "has no member \"seed\"")]
    [InlineData("world.json", "an array", "has no member \"seed\"")]
    [InlineData("player.json", "a string", "has no member \"position\"")]
    [InlineData("player.json", "an array", "has no member \"position\"")]
    [InlineData("blocks.json", "a string", "has no count")]
    [InlineData("blocks.json", "true", "has no count")]
    [InlineData("blocks.json", "an object", "has no element 0")]
    [InlineData(Noise, "an array", "has no member \"height1\"")]
    [InlineData("world.json", "seed as a string", "\"seed\" holds a string where a decimal number is expected")]
    [InlineData("world.json", "seed whole", "\"seed\" holds 1, a whole number")]
    [InlineData("player.json", "y whole", "\"position.y\" holds 256, a whole number")]
    [InlineData("player.json", "position an array", "\"position\" has no member \"x\"")]
    [InlineData("player.json", "position a string", "\"position\" has no member \"x\"")]
    [InlineData("player.json", "isFlying a string", "\"isFlying\" holds a string where true or false is expected")]
    [InlineData("player.json", "isFlying missing", "lacks the member \"isFlying\"")]
    [InlineData("blocks.json", "element a number", "\"[0]\" has no member \"block\"")]
    [InlineData("blocks.json", "element lacks z", "\"[1]\" lacks the member \"z\"")]
    [InlineData("blocks.json", "x a string", "\"[0].x\" holds a string where a whole number is expected")]
    [InlineData("blocks.json", "block beyond 32 bits", "beyond the 32-bit range")]
    [InlineData(Noise, "q whole", "\"height1.error.q\" holds 64, a whole number")]
    [InlineData(Noise, "error missing", "\"height1\" lacks the member \"error\"")]
    [InlineData(Noise, "error an array", "\"height1.error\" has no member \"min\"")]
    [InlineData(Noise, "layer missing", "lacks the member \"soil\"")]
    [InlineData(Noise, "layer a string", "\"soil\" has no member \"min\"")]
    [InlineData(Noise, "min true", "\"grassPeak.min\" holds true where a decimal number is expected")]
    [InlineData("blocks.json", "huge journal, last record bad", "\"[1310720].block\" holds 2.0, a decimal number")]
    [InlineData("blocks.json", "huge garbage", "not JSON")]
    [InlineData("world.json", "huge seed number", "beyond the range of a 32-bit float")]
    [InlineData("world.json", "huge whole seed", "a whole number where a decimal number is expected")]
    public void A_damaged_file_shows_why_leads_back_to_the_menu_and_changes_nothing(string file, string damage, string problem)
    {
        // The damage comes before the snapshot, so the damaged state is the one that must survive
        // the attempt.
        var path = MakeWorldAndDamage(file, damage);
        var before = SnapshotAll();
        // The time is only printed with the message; no assertion depends on it.
        var watch = Stopwatch.StartNew();

        OpenFromTheList();
        // StepUntilLoaded is not used here because the world is expected not to load. A fixed
        // number of steps gives the error screen time to appear.
        session.Fixture.Step(120);

        var message = session.Manager.errorText!.Text;
        output.WriteLine(file + ", " + damage + ": " + watch.ElapsedMilliseconds + " ms to the error screen\n" + Cut(message));
        Assert.True(session.Manager.errorUI!.ActiveSelf, "no error screen");
        // The error screen has to take the place of the loading screen, and the pause screen must
        // not show with it.
        Assert.False(session.Manager.LoadingUI.ActiveSelf);
        Assert.False(session.Manager.pausedUI.ActiveSelf);
        Assert.Contains(path, message);
        Assert.Contains(problem, message);
        // The huge cases give this bound its weight: a message that quoted a 50 MB number in full
        // would fail here. The file's path counts towards the length.
        Assert.True(message.Length < 1000, "a message of " + message.Length + " characters");
        // The bound of 2,097,152 characters is far below the 50 MB inputs, so a line that carried
        // a whole file would exceed it.
        Assert.All(session.Fixture.LogLines.Lines, line => Assert.True(line.Length < LongestLine, "a log line of " + line.Length + " characters"));
        // Matches on the start of the damage name, so a new huge case must keep that prefix to be
        // held to this check. For these cases the log must also say that it left characters out.
        if (damage.StartsWith("huge", StringComparison.Ordinal))
        {
            Assert.Contains(session.Fixture.LogLines.Lines, line => line.EndsWith(" more characters not logged)", StringComparison.Ordinal));
        }

        session.Click(session.Fixture.Find<Button>("ErrorBack"));

        Assert.Equal(StartScene.NAME, session.Scene.Name);
        // A damaged world must stay in the list, because the menu is the player's way back to it.
        Assert.Contains(World, session.Menu.ListContent.Transform.Children.Select(row => row.Object.GetRequiredComponent<WorldItem>().Name.Text));
        var after = SnapshotAll();
        // The file was deleted before the first snapshot, so its path is a key of the second one
        // only. Once it is checked to be empty and removed, the two key sets can be compared as in
        // the other cases. The lookup needs the path spelled just as Directory.GetFiles spells it.
        if (damage == "missing")
        {
            // Reading a missing file leaves an empty one behind.
            Assert.Equal([], after[path]);
            after.Remove(path);
        }

        // Comparing the names first catches added and lost files; the loop below goes through the
        // earlier names only and compares their bytes.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, entry => Assert.True(entry.Value.AsSpan().SequenceEqual(after[entry.Key]), entry.Key + " changed"));
    }

    /// <summary>
    /// Each row holds a description, the name to type and the start of the expected refusal, or
    /// null where the world must be made. The first two rows lie on either side of 255 bytes in
    /// UTF-8: 128 letters of 2 bytes make 256 and are refused, while 85 letters of 3 bytes make 255
    /// and are accepted.
    /// </summary>
    public static TheoryData<string, string, string?> Names => new()
    {
        { "256 bytes of two-byte letters", new string('\u00E9', 128), "The world could not be created" },
        { "255 bytes of three-byte letters", new string('\u4E2D', 85), null },
        { "a NUL character", "nul\0char", EventSystem.NAME_UNUSABLE },
        { "a trailing dot", "ends with a dot.", null },
        { "a trailing space", "ends with a space ", null },
        { "a reserved-looking name", "con", null },
        { "a reserved-looking name with an extension", "NUL.txt", null },
        { "three dots", "...", null },
        { "a lone surrogate", "half \uD800 a pair", EventSystem.NAME_UNUSABLE },
        { "a letter outside the basic plane", "forest \U0001F332", null },
    };

    /// <summary>
    /// With discovery enumeration off, the rows are read when the test runs, so names holding a NUL
    /// or half a surrogate pair need not pass through xUnit's serialization.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names), DisableDiscoveryEnumeration = true)]
    public void An_odd_name_is_refused_with_a_message_or_made_inside_the_worlds_folder(string what, string name, string? refusal)
    {
        session.Fixture.Load(StartScene.NAME);
        // Listed before the menu is used, so the difference taken later holds just what this
        // attempt added.
        var before = session.ListSaveFolder();
        session.Click(session.Fixture.Find<Button>("NewWorldButton"));
        session.Menu.NewName.Text = name;
        // The description doubles as the seed text, which keeps the odd characters in the name
        // field alone.
        session.Menu.NewSeed.Text = what;

        session.Click(session.Fixture.Find<Button>("Create"));

        var added = session.ListSaveFolder().Except(before).ToList();
        // The error tip belongs to the menu, so it is read only while the start scene is still
        // showing. In the world scene the text is "made", which the output line reports.
        var message = session.Scene.Name == StartScene.NAME && session.Menu.ErrorTip.ActiveSelf ? session.Menu.ErrorTip.GetRequiredComponent<Label>().Text : "made";
        output.WriteLine(what + ": " + message + "; added " + string.Join(", ", added));
        if (refusal is not null)
        {
            Assert.Equal(StartScene.NAME, session.Scene.Name);
            Assert.True(session.Menu.ErrorTip.ActiveSelf);
            Assert.StartsWith(refusal, message);
            // A refusal must come before anything is written, so not even an empty folder may
            // remain.
            Assert.Empty(added);
            return;
        }

        // The listing's entries are relative to the save folder, so the expected folder is too.
        // The name must appear in it unchanged, with a trailing dot or space kept.
        var folder = Path.Combine("data", "worlds", name);
        Assert.Contains(folder, added);
        // The new folder passes as its own prefix and its files pass as longer paths. An entry in
        // another place, such as a parent folder reached through the dots, would fail.
        Assert.All(added, entry => Assert.StartsWith(folder, entry));
        Assert.Equal(GameScene.NAME, session.Scene.Name);
        Assert.True(session.StepUntilLoaded());
        Assert.False(session.Manager.errorUI!.ActiveSelf);
        session.Manager.BackHome();
        session.Step();
        // The name must also come back from disk into the list exactly as it was typed.
        Assert.Contains(name, session.Menu.ListContent.Transform.Children.Select(row => row.Object.GetRequiredComponent<WorldItem>().Name.Text));
    }

    /// <summary>Makes a healthy world through the menu, leaves it, and damages one file; returns the file's path.</summary>
    private string MakeWorldAndDamage(string file, string damage)
    {
        // The world is loaded and left first, so that its files are on disk and the session has
        // finished with them before one is changed.
        session.CreateThroughMenu(World);
        Assert.True(session.StepUntilLoaded());
        session.Manager.BackHome();
        session.Step();
        // The noise settings lie in the config folder and not in a world's folder, so damage to
        // them is not tied to this one world.
        var path = file == Noise ? session.ConfigPath + "/" + Noise : session.WorldFile(World, file);
        // The table holds functions, so a 50 MB text is built here only for the case that asks for
        // it.
        var damaged = Damages[damage](File.ReadAllText(path, Utf8));
        if (damaged is null)
        {
            File.Delete(path);
        }
        else
        {
            // Catches a replacement that matched nothing. If the player file no longer held
            // "y":256.0, for example, the text would come back unchanged and the case would test a
            // healthy file.
            Assert.NotEqual(File.ReadAllText(path, Utf8), damaged);
            // Random bytes cannot be carried in a string without loss, so this one case writes its
            // bytes directly. Its short text in the table only has to differ from the healthy text
            // for the check above.
            File.WriteAllBytes(path, damage == "huge garbage" ? HugeGarbageBytes() : Utf8.GetBytes(damaged));
        }

        return path;
    }

    private void OpenFromTheList()
    {
        // Loads the start scene anew and then shows the list. Single fails unless exactly one row
        // bears the world's name.
        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToWorldList();
        var row = session.Menu.ListContent.Transform.Children
            .Select(r => r.Object.GetRequiredComponent<WorldItem>())
            .Single(r => r.Name.Text == World);
        session.Click(row.PlayButton);
        // Damage is not noticed in the menu: the world scene opens first and shows the error
        // itself.
        Assert.Equal(GameScene.NAME, session.Scene.Name);
    }

    /// <summary>
    /// Maps each full path under the data folder to its bytes, so changes in the config folder are
    /// caught as well as those in worlds. The logs folder is left out, so lines logged during the
    /// attempt do not count as changes.
    /// </summary>
    private Dictionary<string, byte[]> SnapshotAll() =>
        Directory.GetFiles(session.Fixture.DataPath, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/logs/", StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Replaces the first object that starts with an x member, up to its closing brace.
    /// {"position":{"x":0.0,"y":256.0,"z":0.0} becomes {"position":"here" when the value is "here"
    /// in quotes. It relies on compact text with position as the first vector; if none is found,
    /// the search for the brace throws.
    /// </summary>
    private static string Position(string player, string value)
    {
        var start = player.IndexOf("{\"x\"", StringComparison.Ordinal);
        var end = player.IndexOf('}', start) + 1;
        return player[..start] + value + player[end..];
    }

    /// <summary>
    /// Changes the first match only, because several layers can hold the same text. For "q": 64.0
    /// that match lies in height1.error, the place the expected message names. A text that is not
    /// found fails the test and does not pass unchanged.
    /// </summary>
    private static string First(string text, string old, string replacement)
    {
        var at = text.IndexOf(old, StringComparison.Ordinal);
        Assert.True(at >= 0, "the packaged noise.json no longer holds " + old);
        return text[..at] + replacement + text[(at + old.Length)..];
    }

    /// <summary>50 MB of well-formed records far from the spawn, ending in one record whose block is a decimal.</summary>
    private static string HugeJournal()
    {
        const string record = "{\"block\":0,\"x\":10000,\"y\":70,\"z\":100000},";
        // The record is 40 characters long, so 52,428,800 / 40 gives 1,310,720 good records at
        // indexes 0 to 1,310,719. The bad one that follows therefore has index 1310720, as its row
        // expects. Changing the length of the record moves that index.
        var count = FiftyMegabytes / record.Length;
        // The 64 extra characters hold the opening bracket and the 33 characters of the ending, so
        // the buffer need not grow.
        var text = new StringBuilder(FiftyMegabytes + 64);
        text.Append('[');
        for (var i = 0; i < count; i++)
        {
            text.Append(record);
        }

        // The decimal block sits in the very last record, so a reader has to get through all the
        // others before it meets the problem.
        text.Append("{\"block\":2.0,\"x\":0,\"y\":70,\"z\":0}]");
        return text.ToString();
    }

    // Stands in for the text in the table; the bytes themselves are not valid UTF-8.
    private static string HugeGarbage() => "garbage";

    private static byte[] HugeGarbageBytes()
    {
        var bytes = new byte[FiftyMegabytes];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Shortens the message for the test output only; the assertions look at the full text.
    /// </summary>
    private static string Cut(string text) => text.Length <= 300 ? text : text[..300] + "...";
}
