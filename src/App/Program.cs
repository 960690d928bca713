using Cubestead.Engine;
using Cubestead.Engine.Raylib;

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

        // TEMPORARY: the demo world stands in for the game's scenes until they are wired in here.
        var host = new Host(services, [DemoScene.Definition("Start")]);
        return new WindowHost(host, platform).Run("Start");
    }
}
