namespace Cubestead.Engine;

/// <summary>
/// A path as the system itself writes it, for the log. The game joins paths with '/', which
/// Windows takes but never shows; its own paths there come with '\', and a line mixing both
/// reads as two different places.
/// </summary>
public static class SystemPath
{
    public static string Shown(string path) => Shown(path, Path.DirectorySeparatorChar);

    /// <summary>With the given separator; where it is '/', a '\' is part of a name and stays.</summary>
    public static string Shown(string path, char separator) => separator == '/' ? path : path.Replace('/', separator);
}
