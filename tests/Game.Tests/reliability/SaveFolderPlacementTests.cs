using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// Save folders a player may really have: one that cannot be written (the menu says why on
/// the form instead of doing nothing), and a worlds folder on another disk than the rest
/// (new worlds are put together on that disk, so the last rename never crosses disks).
/// </summary>
public sealed class SaveFolderPlacementTests
{
    public enum ReadOnlyBy
    {
        /// <summary>The fault file system refuses every change, as a read-only disk does even for root.</summary>
        Fault,

        /// <summary>Permission bits, which only refuse a user without root's rights.</summary>
        Permissions,
    }

    public static TheoryData<ReadOnlyBy> ReadOnlyFolders =>
        Environment.IsPrivilegedProcess || OperatingSystem.IsWindows() ? [ReadOnlyBy.Fault] : [ReadOnlyBy.Fault, ReadOnlyBy.Permissions];

    [Theory]
    [MemberData(nameof(ReadOnlyFolders))]
    public void Creating_a_world_in_a_read_only_empty_save_folder_says_why_on_the_form(ReadOnlyBy by)
    {
        var files = new FaultyFileSystem();
        using var session = new GameSession(files);
        var root = session.Fixture.DataPath;
        if (by is ReadOnlyBy.Fault)
        {
            files.ReadOnlyFolder = root;
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        try
        {
            session.Fixture.Load(StartScene.NAME);
            Assert.True(session.Menu.Home.ActiveSelf);
            session.Click(session.Fixture.Find<Button>("NewWorldButton"));
            session.Menu.NewName.Text = "first";
            session.Click(session.Fixture.Find<Button>("Create"));

            Assert.Equal(StartScene.NAME, session.Scene.Name);
            Assert.True(session.Menu.ErrorTip.ActiveSelf, "the form shows no message");
            var message = session.Menu.ErrorTip.GetRequiredComponent<Label>().Text;
            Assert.StartsWith("The world could not be created: Access to the path '" + root + "/", message);
            Assert.EndsWith("' is denied.", message);
            Assert.Empty(Directory.GetFileSystemEntries(root));
        }
        finally
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    [Fact]
    public void A_worlds_folder_on_another_disk_receives_new_worlds_whole()
    {
        var files = new FaultyFileSystem();
        using var session = new GameSession(files);
        files.SeparateDisk = session.WorldsPath;
        session.Fixture.Load(StartScene.NAME);

        // What the staging folder beside the worlds folder met: a rename onto the other disk.
        Directory.CreateDirectory(session.Fixture.DataPath + "/data/beside");
        var crossing = Assert.Throws<IOException>(() => files.MoveDirectory(session.Fixture.DataPath + "/data/beside", session.WorldsPath + "/beside"));
        Assert.StartsWith("Invalid cross-device link", crossing.Message);

        session.CreateThroughMenu("far");

        Assert.True(session.StepUntilLoaded());
        Assert.False(session.Manager.errorUI!.ActiveSelf);
        Assert.Equal(["far"], Directory.GetFileSystemEntries(session.WorldsPath).Select(Path.GetFileName));
        Assert.Equal(["blocks.json", "player.json", "world.json"], Directory.GetFiles(session.WorldsPath + "/far").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
