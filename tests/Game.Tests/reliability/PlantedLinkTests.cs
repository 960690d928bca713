/*
 * Checks that saving replaces a planted link and does not write through it, and that a linked
 * world folder still works. The constructor builds files outside the save folder with known
 * content, then a world to save into. Each planting case puts a link at one path, runs the
 * operation that belongs to it and reads the result back. Afterwards the outside files must match
 * their earlier snapshot and no .tmp entry may remain. The linked-folder test uses a full game
 * session of its own.
 */
using System.Numerics;
using System.Text;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// Links planted where the game once wrote at fixed names (temporary files, the staging folder
/// of a new world, the log) point outside the save folder: every save succeeds and the files
/// they point to stay byte for byte as they were. A world folder that is itself a link, a world
/// moved to another disk, opens and saves through it.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    private const string World = "w";
    private static readonly byte[] Precious = Encoding.UTF8.GetBytes("someone else's file\n");
    /// <summary>
    /// Differs from a new world's player in position, rotation and flying, so reading it back shows
    /// that the save took place.
    /// </summary>
    private static readonly PlayerInfo Moved = new(new Vector3(12.5f, 80f, -3f), new Vector3(10f, 90f, 0f), Vector3.Zero, true);

    private readonly DataFixture fixture = new();

    public PlantedLinkTests()
    {
        // The folder has to exist before the files are written into it. The inner folder's files
        // bear the names of a world's own files, so a new world staged through a link to it would
        // overwrite them and change the snapshot.
        Outside = Path.Combine(fixture.Root, "outside");
        Directory.CreateDirectory(Outside);
        File.WriteAllBytes(Victim, Precious);
        Directory.CreateDirectory(VictimFolder);
        foreach (var file in (string[])["world.json", "player.json", "blocks.json"])
        {
            File.WriteAllBytes(Path.Combine(VictimFolder, file), Precious);
        }

        fixture.Data.NewWorld(World, "seed", 0.5f);
    }

    private string Outside { get; }

    private string Victim => Path.Combine(Outside, "victim");

    private string VictimFolder => Path.Combine(Outside, "folder");

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each name selects a case of the switch below. A name without a case of its own falls to the
    /// default and is treated as a log file.
    /// </summary>
    public static TheoryData<string> Plantings => ["player.json.tmp", "blocks.json.tmp", "world.json.tmp", "noise.json.tmp", "new-world.tmp", "latest.log"];

    [Theory]
    [MemberData(nameof(Plantings))]
    public void A_link_at_a_fixed_path_is_never_written_through_and_the_save_succeeds(string planted)
    {
        // Creating a link does not alter its target, so any difference found later comes from the
        // save.
        var before = Entries.Snapshot(Outside);
        switch (planted)
        {
            case "player.json.tmp":
                Plant(fixture.WorldFile(World, planted), Victim);
                fixture.Data.SavePlayerInfo(World, Moved);
                // Reading the value back shows that the save reached the real file and was not
                // just skipped because of the link.
                Assert.Equal(Moved, fixture.Data.GetPlayerInfo(World));
                break;
            case "blocks.json.tmp":
                Plant(fixture.WorldFile(World, planted), Victim);
                fixture.Data.SaveBlockEdit(World, [new EditRecord(0, 1, 2, 3)]);
                Assert.Equal([new EditRecord(0, 1, 2, 3)], fixture.Data.GetBlockEdit(World));
                break;
            case "world.json.tmp":
                Plant(fixture.WorldFile(World, planted), Victim);
                // The world already exists with seed 0.5, so reading 0.25 proves that world.json
                // was written again.
                fixture.Data.NewWorld(World, "again", 0.25f);
                Assert.Equal(0.25f, fixture.Data.GetWorldSeed(World));
                break;
            case "noise.json.tmp":
                // With the settings file gone, the reload has to produce it anew while the link is
                // in place; the six configs show that it did.
                File.Delete(fixture.DataPath + "/config/noise.json");
                Plant(fixture.DataPath + "/config/" + planted, Victim);
                fixture.Reload();
                Assert.Equal(6, fixture.Data.GetNoiseConfigs().Count);
                break;
            case "new-world.tmp":
                // The link here leads to a folder, so files created beneath it would land among
                // the outside ones.
                Plant(fixture.DataPath + "/data/" + planted, VictimFolder);
                fixture.Data.NewWorld("second", "", 0.75f);
                Assert.Contains("second", fixture.Data.GetWorldsList());
                Assert.Equal(0.75f, fixture.Data.GetWorldSeed("second"));
                break;
            default:
                var log = fixture.DataPath + "/logs/" + planted;
                Directory.CreateDirectory(Path.GetDirectoryName(log)!);
                Plant(log, Victim);
                // The sink is disposed at the end of this block, before the file is inspected and
                // read.
                using (var sink = new FileSink(log))
                {
                    sink.Write("a line");
                }

                // A null target means that the path is now a plain file and the planted link is
                // gone.
                Assert.Null(new FileInfo(log).LinkTarget);
                Assert.Equal("a line\n", File.ReadAllText(log));
                break;
        }

        Assert.Equal(before, Entries.Snapshot(Outside));
        // The planted .tmp links match this pattern too, so the saves must have removed them as
        // well as any temporary file of their own.
        var leftovers = Directory.GetFileSystemEntries(fixture.DataPath, "*.tmp", SearchOption.AllDirectories);
        Assert.Empty(leftovers);
    }

    [Fact]
    public void A_world_folder_that_is_a_link_opens_and_saves_through_it()
    {
        // Counts the files replaced through it, which lets the test tell a new save from the one
        // made before the folder was moved.
        var files = new RecordingFileSystem();
        using var session = new GameSession(files);
        session.CreateThroughMenu(World);
        Assert.True(session.StepUntilLoaded());
        session.Manager.BackHome();
        session.Step();
        var linked = session.WorldsPath + "/" + World;
        var elsewhere = Path.Combine(session.Fixture.Root, "other-disk", World);
        // Directory.Move does not create the parent of its destination. The move also frees the
        // old path for the link.
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        Directory.Move(linked, elsewhere);
        Directory.CreateSymbolicLink(linked, elsewhere);
        // Read after the first visit has been saved, so only a save made through the link can
        // raise the count.
        var saved = files.ReplacedCount("/" + World + "/player.json");

        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToWorldList();
        session.Click(session.Menu.ListContent.Transform.Children.Single().Object.GetRequiredComponent<WorldItem>().PlayButton);
        Assert.True(session.StepUntilLoaded());
        Assert.False(session.Manager.errorUI!.ActiveSelf);
        session.Manager.LockMouse();
        session.Player.Transform.Position = Moved.position;
        session.Step();
        session.Manager.BackHome();
        session.Step();

        Assert.True(files.ReplacedCount("/" + World + "/player.json") > saved, "nothing was saved");
        // The save must leave the link in place and not put a real folder where it stood.
        Assert.Equal(elsewhere, new DirectoryInfo(linked).LinkTarget);
        // Exactly the three world files may remain, so a temporary or side file left at the link's
        // target fails here.
        Assert.Equal(["blocks.json", "player.json", "world.json"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var read = session.Data.GetPlayerInfo(World).position;
        // Height is left out because the world runs a step between placing the player and leaving,
        // which may change it.
        Assert.Equal((Moved.position.X, Moved.position.Z), (read.X, read.Z));
    }

    private static void Plant(string path, string target)
    {
        // .NET has separate calls for links to folders and to files, and the kind matters on
        // Windows. The target must therefore exist before it is linked to, as it does after the
        // constructor.
        if (Directory.Exists(target))
        {
            Directory.CreateSymbolicLink(path, target);
        }
        else
        {
            File.CreateSymbolicLink(path, target);
        }
    }
}
