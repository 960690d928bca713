using Cubestead.Engine;
using Cubestead.Engine.Audio;
using Cubestead.Engine.Raylib;
using Cubestead.Scenes;

namespace Cubestead.App;

public static class Program
{
    public static int Main()
    {
        var dataFolder = DataFolder.FromEnvironment();
        var logFile = new FileSink(Path.Combine(dataFolder.Path, "logs", "latest.log"));
        var log = new Log(new StandardErrorSink(), logFile);
        var platform = new RaylibPlatform();
        var services = new Services(log, dataFolder, PackagedFiles.BesideExecutable(), new RealFileSystem(), platform);
        using var sound = new SoundService(new RaylibSoundDevice(), log);
        services.Sound = sound;

        var host = new Host(services, GameScenes.All());
        try
        {
            return new WindowHost(host, platform).Run(StartScene.NAME);
        }
        finally
        {
            Close(logFile);
        }
    }

    // Closing flushes what the writer still holds, which throws again on a full disk; the game
    // has saved by then and must still end cleanly.
    private static void Close(FileSink logFile)
    {
        try
        {
            logFile.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
