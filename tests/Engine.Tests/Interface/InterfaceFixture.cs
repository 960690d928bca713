using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

/// <summary>A headless host running one scene with a canvas, and scripted mouse and keyboard frames.</summary>
internal sealed class InterfaceFixture
{
    private const float FrameTime = 1f / 60f;
    private ScriptedInput? played;
    private InputTracker? tracker;

    public InterfaceFixture(Action<Scene, SceneObject> build, int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
        var folder = Path.Combine(Path.GetTempPath(), "cubestead-interface-" + Guid.NewGuid().ToString("N"));
        var services = new Services(
            new Log(new MemorySink()),
            new DataFolder(folder),
            new PackagedFiles(folder),
            new RealFileSystem(),
            new HeadlessPlatform());
        Host = new Host(services, [new SceneDefinition("T", scene =>
        {
            var root = scene.CreateObject(Canvas.DefaultName);
            Canvas = root.AddComponent(new Canvas());
            build(scene, root);
        })]);
        Scene = Host.LoadNow("T");
        System = InterfaceSystem.Find(Scene)!;
    }

    public Host Host { get; }

    public Scene Scene { get; }

    public Canvas Canvas { get; private set; } = null!;

    public InterfaceSystem System { get; }

    public int Width { get; set; }

    public int Height { get; set; }

    public static SceneObject Add<T>(Scene scene, SceneObject parent, string name, T widget)
        where T : Widget
    {
        var created = scene.CreateObject(name, parent.Transform);
        created.AddComponent(widget);
        return created;
    }

    public void Step(
        Vector2 mouse,
        bool press = false,
        bool release = false,
        float wheel = 0f,
        string typed = "",
        bool captured = false,
        params Key[] keys) =>
        Host.Step(FrameTime, new InputState
        {
            ScreenWidth = Width,
            ScreenHeight = Height,
            MousePosition = mouse,
            ButtonsPressed = press ? new HashSet<MouseButton> { MouseButton.Left } : new HashSet<MouseButton>(),
            ButtonsReleased = release ? new HashSet<MouseButton> { MouseButton.Left } : new HashSet<MouseButton>(),
            MouseWheel = wheel,
            TypedText = typed,
            KeysPressed = new HashSet<Key>(keys),
            PointerCaptured = captured,
        });

    public void Idle() => Step(Vector2.Zero);

    /// <summary>Press over one point and release over another, one frame each.</summary>
    public void Click(Vector2 pressAt, Vector2 releaseAt)
    {
        Step(pressAt, press: true);
        Step(releaseAt, release: true);
    }

    public void Click(Vector2 at) => Click(at, at);

    public void Type(string typed) => Step(Vector2.Zero, typed: typed);

    public void Press(params Key[] keys) => Step(Vector2.Zero, keys: keys);

    /// <summary>
    /// Plays a script through an input tracker, as the window's input arrives, one step a frame:
    /// to its end, or a number of frames, a later call going on with the same script.
    /// </summary>
    public void Play(ScriptedInput script, int frames = int.MaxValue)
    {
        if (script != played)
        {
            played = script;
            tracker = new InputTracker(script);
        }

        for (var i = 0; i < frames && !script.Finished; i++)
        {
            Host.Step(FrameTime, tracker!.Next());
        }
    }

    /// <summary>The centre of a widget in pixels, as the mouse would report it.</summary>
    public Vector2 PixelCenter(Widget widget) => Canvas.UnitsToPixels(widget.ScreenRect.Center);
}
