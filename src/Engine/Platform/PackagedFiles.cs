namespace Cubestead.Engine;

/// <summary>Files shipped in the assets folder next to the executable.</summary>
public sealed class PackagedFiles
{
    public PackagedFiles(string root) => Root = root;

    public string Root { get; }

    public static PackagedFiles BesideExecutable() => new(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>Fetches a packaged file by its asset path ("/config/noise.json"); null when it cannot be read.</summary>
    public byte[]? TryFetch(string assetPath)
    {
        var relative = assetPath.TrimStart('/', '\\');
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
