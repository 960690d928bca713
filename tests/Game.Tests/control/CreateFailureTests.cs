using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Control;

/// <summary>A world that the disk refuses while it is put together: the form names the world, never the folder it was made in.</summary>
public sealed class CreateFailureTests
{
    [Theory]
    [InlineData(1, "world.json")]
    [InlineData(2, "player.json")]
    [InlineData(3, "blocks.json")]
    public void A_full_disk_while_creating_names_the_worlds_own_file(int failingWrite, string file)
    {
        var files = new FaultyFileSystem();
        using var session = new GameSession(files);
        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToNewWorld();
        session.Menu.NewName.Text = "far";
        files.FailWrite(failingWrite);

        session.Menu.Generate();

        var message = session.Menu.ErrorTip.GetRequiredComponent<Label>().Text;
        Assert.Equal("The world could not be created: No space left on device: " + session.WorldFile("far", file), message);
        Assert.Empty(Directory.GetFileSystemEntries(session.WorldsPath));
    }
}
