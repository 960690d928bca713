using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>
/// The game's real scenes on a headless host, over a temporary save folder, with the log in
/// memory and the packaged files that ship next to the tests.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    private readonly bool ownsRoot;

    /// <param name="sharedDataPath">Another fixture's save folder, to play a second copy of the game on it; that fixture removes it.</param>
    public SceneFixture(IEnumerable<SceneDefinition> scenes, IFileSystem? files = null, string? sharedDataPath = null)
    {
        ownsRoot = sharedDataPath is null;
        Root = ownsRoot ? Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N")) : Path.GetDirectoryName(sharedDataPath)!;
        DataPath = sharedDataPath ?? Path.Combine(Root, "save");
        Directory.CreateDirectory(DataPath);
        Platform = new HeadlessPlatform();
        Services = new Services(new Log(LogLines), new DataFolder(DataPath), PackagedFiles.BesideExecutable(), files ?? new RealFileSystem(), Platform);
        Host = new Host(Services, scenes);
    }

    public string Root { get; }

    public string DataPath { get; }

    public string WorldsPath => DataPath + "/data/worlds";

    public MemorySink LogLines { get; } = new();

    public HeadlessPlatform Platform { get; }

    public Services Services { get; }

    public Host Host { get; }

    public Scene Scene => Host.Scene!;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public Scene Load(string name) => Host.LoadNow(name);

    public void Step(int frames = 1, float frameTime = 1f / 60f, InputState? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(frameTime, input ?? InputState.Idle(ScreenWidth, ScreenHeight));
            Host.Prepare(ScreenWidth, ScreenHeight);
        }
    }

    public T Find<T>(string objectName)
        where T : class => FindObject(objectName).GetRequiredComponent<T>();

    /// <summary>Finds an object anywhere in the scene by name, depth first.</summary>
    public SceneObject FindObject(string name)
    {
        foreach (var root in Scene.Roots)
        {
            var found = Search(root.Transform, name);
            if (found is not null)
            {
                return found.Object;
            }
        }

        throw new InvalidOperationException("no object named " + name);
    }

    /// <summary>Presses and releases the left button over a widget, as a person would, a frame each, with any keys given held throughout.</summary>
    public void Click(Widget widget, params Key[] held)
    {
        Step();
        var canvas = widget.Canvas ?? throw new InvalidOperationException("widget is not laid out");
        var pixel = canvas.UnitsToPixels(widget.ScreenRect.Center);
        var keys = new HashSet<Key>(held);
        var over = new InputState { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, MousePosition = pixel, KeysDown = keys };
        Step(input: over);
        Step(input: new InputState { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, MousePosition = pixel, KeysDown = keys, ButtonsDown = Set(MouseButton.Left), ButtonsPressed = Set(MouseButton.Left) });
        Step(input: new InputState { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, MousePosition = pixel, KeysDown = keys, ButtonsReleased = Set(MouseButton.Left) });
    }

    public void Dispose()
    {
        Host.Shutdown();
        if (!ownsRoot)
        {
            return;
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static HashSet<MouseButton> Set(MouseButton button) => [button];

    private static Transform? Search(Transform at, string name)
    {
        if (at.Object.Name == name)
        {
            return at;
        }

        foreach (var child in at.Children)
        {
            var found = Search(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
