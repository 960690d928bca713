namespace Cubestead.Engine;

/// <summary>The private data folder where saves, settings and logs live.</summary>
public sealed class DataFolder
{
    public const string OverrideVariable = "CUBESTEAD_DATA_DIR";

    public DataFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>The folder from <c>CUBESTEAD_DATA_DIR</c>, else the user's local application data.</summary>
    public static DataFolder FromEnvironment()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            return new DataFolder(System.IO.Path.GetFullPath(overridden));
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return new DataFolder(System.IO.Path.Combine(local, "Cubestead"));
    }
}
