using Cubestead.Engine;

// Another copy of the game, as far as locks go: holds every file or folder named on its command line
// locked until it is killed, and says "held" once it has them all.
var held = new List<FileLock>();
foreach (var path in args)
{
    if ((Directory.Exists(path) ? FileLock.TryTakeFolder(path) : FileLock.TryTake(path)) is not { } stream)
    {
        Console.WriteLine("refused " + path);
        return 1;
    }

    held.Add(stream);
}

Console.WriteLine("held");
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(held);
return 0;
