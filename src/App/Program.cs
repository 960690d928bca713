using Cubestead.Engine;
using Cubestead.Engine.Raylib;
using Cubestead.Scenes;

namespace Cubestead.App;

public static class Program
{
    public static int Main()
    {
        var dataFolder = DataFolder.FromEnvironment();
        using var logFile = new FileSink(Path.Combine(dataFolder.Path, "logs", "latest.log"));
        var log = new Log(new StandardErrorSink(), logFile);
        var platform = new RaylibPlatform();
        var services = new Services(log, dataFolder, PackagedFiles.BesideExecutable(), new RealFileSystem(), platform);

        // TEMPORARY: the demo world stands in for the scene "Game" until the game's own is wired in here.
        var host = new Host(services, [StartScene.Definition(), DemoScene.Definition("Game")]);
        return new WindowHost(host, platform).Run("Start");
    }
}
