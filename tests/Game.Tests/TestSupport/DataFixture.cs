using System.Text;
using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>
/// A temporary save folder and packaged-files folder, a headless host running one scene whose
/// first behaviour is a prepared <see cref="Data"/>, and the log in memory. Deletes the folders
/// when disposed. Other behaviours can be added to the scene through <c>build</c>; they start
/// after the save folder is prepared. Given a root, the fixture uses that folder: two fixtures
/// over one root are two copies of the game sharing a save folder.
/// </summary>
public sealed class DataFixture : IDisposable
{
    public const string SceneName = "StorageTest";

    private readonly Action<Scene, Data>? build;

    public DataFixture(IFileSystem? files = null, Action<Scene, Data>? build = null, bool packagedNoise = true, string? root = null)
    {
        this.build = build;
        Root = root ?? NewRoot();
        DataPath = Path.Combine(Root, "save");
        PackagedRoot = Path.Combine(Root, "assets");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(Path.Combine(PackagedRoot, "config"));
        if (packagedNoise && !File.Exists(Path.Combine(PackagedRoot, "config", "noise.json")))
        {
            File.Copy(ShippedNoisePath, Path.Combine(PackagedRoot, "config", "noise.json"));
        }

        Files = files ?? new RealFileSystem();
        Services = new Services(new Log(LogLines), new DataFolder(DataPath), new PackagedFiles(PackagedRoot), Files, new HeadlessPlatform());
        Host = new Host(Services, [new SceneDefinition(SceneName, Build)]);
        Reload();
    }

    /// <summary>A fresh temporary folder's path, for a root to fill before a fixture starts over it.</summary>
    public static string NewRoot() => Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N"));

    /// <summary>The noise.json that ships with the game, as copied next to the test assembly.</summary>
    public static string ShippedNoisePath => Path.Combine(AppContext.BaseDirectory, "assets", "config", "noise.json");

    public string Root { get; }

    /// <summary>The save folder's root: what <see cref="Data.dataPath"/> holds after preparation.</summary>
    public string DataPath { get; }

    public string PackagedRoot { get; }

    public MemorySink LogLines { get; } = new();

    public IFileSystem Files { get; }

    public Services Services { get; }

    public Host Host { get; }

    public Scene Scene { get; private set; } = null!;

    /// <summary>The prepared storage component of the current scene.</summary>
    public Data Data { get; private set; } = null!;

    public string WorldFolder(string name) => DataPath + "/data/worlds/" + name;

    public string WorldFile(string name, string file) => WorldFolder(name) + "/" + file;

    public string ReadFile(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>Writes a world file as a player editing it by hand would (UTF-8, no byte-order mark).</summary>
    public void WriteFile(string path, string text) => File.WriteAllText(path, text, new UTF8Encoding(false));

    /// <summary>Loads the scene afresh, as a scene change would: a new Data prepares the folder again.</summary>
    public void Reload()
    {
        Scene = Host.LoadNow(SceneName);
        Data = Scene.Find("Data")!.GetRequiredComponent<Data>();
        if (Scene.Failures.Count > 0)
        {
            throw new InvalidOperationException("the test scene failed to start: " + Scene.Failures[0].Error);
        }
    }

    public void Dispose()
    {
        Host.Shutdown();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private void Build(Scene scene)
    {
        var data = scene.CreateObject("Data").AddComponent(new Data());
        build?.Invoke(scene, data);
    }
}
