namespace Cubestead.App;

public static class Program
{
    public static int Main()
    {
        Console.Error.WriteLine("Cubestead: the window host is not built yet.");
        return 1;
    }
}
