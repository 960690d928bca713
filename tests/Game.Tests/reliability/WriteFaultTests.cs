/*
 * Breaks file operations at a chosen write or rename through FaultyFileSystem and checks what is
 * left on disk. HealthyRun counts the steps of an operation and keeps its files before and after,
 * then InjectAndRecover repeats the operation in a new fixture with a fault at one step. There
 * Setup builds the starting world, Plan arms the fault, Run performs the operation, and Snapshot
 * reads the outcome. Further tests cover the error text, a long random session on one fixture, and
 * a leftover temporary file.
 */
using System.Numerics;
using CsCheck;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Xunit.Abstractions;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// Every whole-file write of the world, failed or stopped at each of its writes and renames:
/// the error reaches the caller, no world file is left half written, and a fresh start opens
/// the world as it last stood whole.
/// </summary>
public sealed class WriteFaultTests(ITestOutputHelper output)
{
    private const string World = "w";

    private static readonly string[] WorldFiles = ["world.json", "player.json", "blocks.json"];

    /// <summary>
    /// Each part of this player differs from the one Run saves, so an old state cannot pass for the
    /// new one.
    /// </summary>
    private static readonly PlayerInfo OldPlayer = new(new Vector3(3.5f, 70f, -8.25f), new Vector3(-20f, 135f, 0f), new Vector3(0f, -1.5f, 0f), true);
    private static readonly List<EditRecord> OldJournal = [new(0, 1, 64, 1), new(-1, -5, 12, 300)];

    /// <summary>
    /// The first two reach the caller as an IOException, the stops as a ProcessStoppedException.
    /// The random session casts the numbers 0 to 3 to this type, so a change in the number of
    /// members has to be matched there.
    /// </summary>
    public enum Fault
    {
        DiskFull,
        RenameRefused,
        StopMidWrite,
        StopBeforeRename,
    }

    /// <summary>
    /// CreateWorld and RecreateWorld make the same call in Run. They differ in Setup, which gives
    /// CreateWorld no world to start from.
    /// </summary>
    public enum Operation
    {
        SavePlayer,
        SaveJournal,
        CreateWorld,
        RecreateWorld,
    }

    [Theory]
    [InlineData(Operation.SavePlayer)]
    [InlineData(Operation.SaveJournal)]
    [InlineData(Operation.CreateWorld)]
    [InlineData(Operation.RecreateWorld)]
    public void A_fault_at_any_write_or_rename_loses_nothing_and_reaches_the_caller(Operation operation)
    {
        var (writes, moves, before, after) = HealthyRun(operation);
        var injected = 0;
        foreach (var fault in Enum.GetValues<Fault>())
        {
            // Two of the faults strike at writes and two at renames, so each gets its own step
            // count. An operation with 2 writes and 1 rename would get 2 + 2 + 1 + 1 = 6 faults.
            var steps = fault is Fault.DiskFull or Fault.StopMidWrite ? writes : moves;
            for (var step = 1; step <= steps; step++)
            {
                InjectAndRecover(operation, fault, step, before, after);
                injected++;
            }
        }

        // With both counts at zero the loops above would inject nothing and the test would pass
        // without checking anything.
        Assert.True(writes > 0 && moves > 0, "the operation wrote nothing");
        output.WriteLine(operation + ": " + writes + " writes, " + moves + " renames, " + injected + " faults injected, nothing lost");
    }

    [Theory]
    [InlineData("player.json")]
    [InlineData("blocks.json")]
    [InlineData("settings.json")]
    public void A_full_disk_is_reported_with_the_file_the_player_knows_not_its_temporary_name(string file)
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        Setup(fixture, Operation.SavePlayer);
        // The fault is armed after Setup, so write 1 is the first write of the save under test.
        files.FailWrite(1);

        Exception? error = null;
        switch (file)
        {
            case "player.json":
                error = Record.Exception(() => Run(fixture, Operation.SavePlayer));
                break;
            case "blocks.json":
                error = Record.Exception(() => Run(fixture, Operation.SaveJournal));
                break;
            default:
                // A failed save of the settings is not thrown here but kept in SettingsError, so
                // this case reads the error from there.
                fixture.Data.SaveSettings();
                error = fixture.Data.SettingsError;
                break;
        }

        var message = Assert.IsType<IOException>(error).Message;
        Assert.StartsWith("No space left on device: ", message, StringComparison.Ordinal);
        // The slash and the file name must close the message, so a path ending in ".tmp" fails.
        Assert.EndsWith("/" + file, message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_session_of_autosaves_and_edits_under_random_faults_keeps_the_last_whole_state()
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        fixture.Data.NewWorld(World, "", 0.5f);
        // These two variables hold the state the disk is expected to have. They start from the new
        // world: its default player and an empty journal.
        var player = fixture.Data.GetPlayerInfo(World);
        var journal = new List<EditRecord>();
        var (faults, saves) = (0, 0);

        // Half the steps fail one of the four ways; the other half must succeed.
        var steps = Gen.Select(Gen.Bool, Generators.Player, Generators.Journal, Gen.Int[0, 7]);
        SeededSample.Run(steps, 600, step =>
        {
            var (savesPlayer, nextPlayer, nextJournal, fault) = step;
            if (fault < 4)
            {
                // Values 0 to 3 map to the faults in the order they are declared, and 4 to 7 mean
                // no fault. Step 1 hits the next write or rename, however many came before.
                Plan(files, (Fault)fault, 1);
            }

            var error = Record.Exception(() =>
            {
                if (savesPlayer)
                {
                    fixture.Data.SavePlayerInfo(World, nextPlayer);
                }
                else
                {
                    fixture.Data.SaveBlockEdit(World, nextJournal);
                }
            });

            if (fault < 4)
            {
                Assert.NotNull(error);
                // Restart and Reload together imitate a fresh start after the fault. The expected
                // state is left as it was, since this save must not count.
                files.Restart();
                fixture.Reload();
                faults++;
            }
            else
            {
                // Only a successful save moves the expected state forward, and only the half that
                // was written. The other half keeps its earlier value.
                Assert.Null(error);
                (player, journal) = savesPlayer ? (nextPlayer, journal) : (player, nextJournal);
                saves++;
            }

            // Both halves are read on each round, so a player save that harmed the journal would
            // show too, and the reverse.
            Assert.Equal(Generators.Bits(player), Generators.Bits(fixture.Data.GetPlayerInfo(World)));
            Assert.Equal(journal, fixture.Data.GetBlockEdit(World));
            fixture.LogLines.Clear();
        });

        output.WriteLine("session: " + saves + " saves done, " + faults + " faults injected, the last whole state read back after each");
    }

    [Fact]
    public void A_stray_temporary_file_breaks_neither_listing_nor_reading_and_the_next_save_replaces_it()
    {
        using var fixture = new DataFixture();
        Setup(fixture, Operation.SavePlayer);
        var before = Snapshot(fixture);
        // The stray file holds JSON cut off in the middle, so code that read it in place of
        // player.json would fail.
        fixture.WriteFile(fixture.WorldFile(World, "player.json.tmp"), "{\"position\":{\"x\":");

        Assert.Equal([World], fixture.Data.GetWorldsList());
        Assert.Equal(OldPlayer, fixture.Data.GetPlayerInfo(World));

        var next = OldPlayer with { isFlying = false };
        fixture.Data.SavePlayerInfo(World, next);

        Assert.Equal(next, fixture.Data.GetPlayerInfo(World));
        // The folder must hold exactly the three world files, which shows that the stray one is
        // gone after the save.
        Assert.Equal(WorldFiles.Order(StringComparer.Ordinal), FilesIn(fixture.WorldFolder(World)));
        Assert.Equal(before["world.json"], Snapshot(fixture)["world.json"]);
    }

    /// <summary>
    /// Runs one fault from start to recovery: fail, restart, check the files, then repeat the
    /// operation without a fault. The before and after files come from HealthyRun and serve as the
    /// only two accepted texts for each file.
    /// </summary>
    private void InjectAndRecover(Operation operation, Fault fault, int step, Dictionary<string, byte[]?> before, Dictionary<string, byte[]?> after)
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        // Setup has to run before Plan, or the fault would strike while the starting world is
        // being written.
        Setup(fixture, operation);
        Plan(files, fault, step);
        var what = operation + " with " + fault + " at step " + step;

        var error = Record.Exception(() => Run(fixture, operation));

        // Refused or stopped, never reported as done.
        Assert.True(fault is Fault.StopMidWrite or Fault.StopBeforeRename ? error is ProcessStoppedException : error is IOException, what + " threw " + error);
        files.Restart();
        fixture.Reload();

        var now = Snapshot(fixture);
        foreach (var file in WorldFiles)
        {
            var bytes = now[file];
            // Each file is judged by itself, so RecreateWorld may leave some files new and others
            // old. The stricter check below leaves that operation out.
            var whole = Same(bytes, before[file]) || Same(bytes, after[file]);
            Assert.True(whole, what + ": " + file + " is neither its old nor its new text");
        }

        if (operation is Operation.SavePlayer or Operation.SaveJournal or Operation.CreateWorld)
        {
            // One rename is the only step that changes what the world holds, and it never ran.
            Assert.All(WorldFiles, file => Assert.True(Same(now[file], before[file]), what + ": " + file + " changed"));
        }

        if (operation is Operation.CreateWorld)
        {
            // A creation that failed must not show up as a world, even if it left something in the
            // folder.
            Assert.DoesNotContain(World, fixture.Data.GetWorldsList());
        }
        else
        {
            Assert.Contains(World, fixture.Data.GetWorldsList());
            AssertOpensAs(fixture, now);
        }

        // The next healthy attempt succeeds and clears whatever the fault left beside the files.
        Run(fixture, operation);
        // The retry uses the same input as the healthy run, so its files must equal that run's
        // byte for byte.
        var done = Snapshot(fixture);
        Assert.All(WorldFiles, file => Assert.True(Same(done[file], after[file]), what + ": retry left " + file + " wrong"));
        Assert.Equal(WorldFiles.Order(StringComparer.Ordinal), FilesIn(fixture.WorldFolder(World)));
        AssertOpensAs(fixture, done);
    }

    /// <summary>The operation on healthy files: how many writes and renames it makes, and the files before and after.</summary>
    private static (int Writes, int Moves, Dictionary<string, byte[]?> Before, Dictionary<string, byte[]?> After) HealthyRun(Operation operation)
    {
        var files = new FaultyFileSystem();
        using var fixture = new DataFixture(files);
        Setup(fixture, operation);
        var before = Snapshot(fixture);
        // The counters already include the writes and renames of Setup, so the totals here are
        // subtracted at the end. If Setup made 5 writes and the total is 6, the operation made 1.
        var (writes, moves) = (files.Writes, files.Moves);
        Run(fixture, operation);
        return (files.Writes - writes, files.Moves - moves, before, Snapshot(fixture));
    }

    private static void Setup(DataFixture fixture, Operation operation)
    {
        if (operation is Operation.CreateWorld)
        {
            // No world exists for this operation, so the entries in its first snapshot are null.
            return;
        }

        fixture.Data.NewWorld(World, "old seed", 0.25f);
        fixture.Data.SavePlayerInfo(World, OldPlayer);
        fixture.Data.SaveBlockEdit(World, OldJournal);
    }

    /// <summary>
    /// The values are fixed, so each run of an operation produces the same bytes and can be
    /// compared with the healthy run.
    /// </summary>
    private static void Run(DataFixture fixture, Operation operation)
    {
        switch (operation)
        {
            case Operation.SavePlayer:
                fixture.Data.SavePlayerInfo(World, new PlayerInfo(new Vector3(-100.125f, 12f, 1e-3f), Vector3.One, Vector3.Zero, false));
                break;
            case Operation.SaveJournal:
                // The old records are kept and one is added, so the new journal differs from the
                // old one.
                fixture.Data.SaveBlockEdit(World, [.. OldJournal, new EditRecord(3, 7, 0, -7)]);
                break;
            default:
                fixture.Data.NewWorld(World, "new seed", 0.75f);
                break;
        }
    }

    private static void Plan(FaultyFileSystem files, Fault fault, int step)
    {
        switch (fault)
        {
            case Fault.DiskFull:
                files.FailWrite(step);
                break;
            case Fault.RenameRefused:
                files.FailMove(step);
                break;
            case Fault.StopMidWrite:
                files.StopAtWrite(step);
                break;
            default:
                files.StopAtMove(step);
                break;
        }
    }

    /// <summary>Every world file reads, and reads as the bytes on disk say.</summary>
    private static void AssertOpensAs(DataFixture fixture, Dictionary<string, byte[]?> files)
    {
        var seed = fixture.Data.GetWorldSeed(World);
        var player = fixture.Data.GetPlayerInfo(World);
        var journal = fixture.Data.GetBlockEdit(World);
        // This needs all three files to be present; a null entry would throw here.
        var text = (string name) => System.Text.Encoding.UTF8.GetString(files[name]!);
        Assert.Equal(JsonValue.Parse(text("world.json"), "world.json")["seed"].AsFloat(), seed);
        Assert.Equal(text("player.json"), Written(w => Data.WritePlayer(w, player)));
        // An empty journal can stand on disk as "{}", but the writer turns an empty list into
        // "[]". Without this swap, a world with no edits would fail the comparison.
        Assert.Equal(text("blocks.json") == "{}" ? "[]" : text("blocks.json"), Written(w => Data.WriteJournal(w, journal)));
    }

    private static string Written(Action<JsonTextWriter> write)
    {
        var writer = new JsonTextWriter();
        write(writer);
        return writer.ToString();
    }

    /// <summary>
    /// A missing file is kept as null and not left out, so all snapshots have the same keys and
    /// absence can be compared too.
    /// </summary>
    private static Dictionary<string, byte[]?> Snapshot(DataFixture fixture) =>
        WorldFiles.ToDictionary(file => file, file =>
        {
            var path = fixture.WorldFile(World, file);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        });

    /// <summary>
    /// Two missing files count as the same, but a missing file and an empty one do not.
    /// </summary>
    private static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted ordinally, as the callers sort
    /// the expected ones.
    /// </summary>
    private static IEnumerable<string> FilesIn(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!;
}
