using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>
/// The game's two real scenes over a temporary save folder, driven as a person would: through
/// the menu into a world, then frame by frame with keys, mouse and buttons. Input goes through
/// the engine's tracker, so presses and releases come from comparing frames as in the window.
/// </summary>
public sealed class GameSession : IDisposable
{
    // A captured pointer sits at the window's centre, where the crosshair is.
    private readonly RawInput raw = new() { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new Vector2(640f, 360f) };
    private readonly InputTracker tracker = new();

    public GameSession(IFileSystem? files = null, string? sharedDataPath = null) => Fixture = new SceneFixture(GameScenes.All(), files, sharedDataPath);

    public SceneFixture Fixture { get; }

    public string WorldsPath => Fixture.WorldsPath;

    public string ConfigPath => Fixture.DataPath + "/config";

    public Scene Scene => Fixture.Scene;

    public GameManager Manager => Fixture.Find<GameManager>("GameManager");

    public Player Player => Fixture.Find<Player>(PlayerRig.PLAYER_NAME);

    public Map Map => Fixture.Find<Map>("Map");

    public Data Data => Fixture.Find<Data>("Data");

    public EventSystem Menu => Fixture.Find<EventSystem>("EventSystem");

    /// <summary>Keys and buttons held from now on, until released; the pointer's capture follows the platform.</summary>
    public HashSet<Key> KeysDown => raw.KeysDown;

    public HashSet<MouseButton> ButtonsDown => raw.ButtonsDown;

    public string WorldFile(string world, string file) => WorldsPath + "/" + world + "/" + file;

    /// <summary>Opens the menu, types a name and a seed into the form and creates the world; the world scene loads.</summary>
    public void CreateThroughMenu(string name, string seed = "soak")
    {
        Fixture.Load(StartScene.NAME);
        Menu.ToNewWorld();
        Menu.NewName.Text = name;
        Menu.NewSeed.Text = seed;
        Menu.Generate();
        Fixture.Step();
        if (Scene.Name != GameScene.NAME)
        {
            throw new InvalidOperationException("the world did not open: " + Menu.ErrorTip.GetComponent<Label>()?.Text);
        }
    }

    /// <summary>Steps idle frames until the loading screen is gone; false if it never went.</summary>
    public bool StepUntilLoaded(int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames && Manager.LoadingUI.ActiveSelf; i++)
        {
            Step();
        }

        return !Manager.LoadingUI.ActiveSelf;
    }

    /// <summary>One frame with what is held, plus a mouse movement and key taps for this frame only.</summary>
    public void Step(Vector2 mouseDelta = default, params Key[] taps)
    {
        raw.PointerCaptured = Fixture.Platform.PointerCaptured;
        raw.PointerVisible = !raw.PointerCaptured;
        raw.MouseDelta = mouseDelta;
        raw.KeysDown.UnionWith(taps);
        var input = tracker.Update(raw);
        raw.KeysDown.ExceptWith(taps);
        Fixture.Host.Step(1f / 60f, input);
    }

    /// <summary>Presses the left button over a widget and releases it, a frame each.</summary>
    public void Click(Widget widget)
    {
        ReleaseAll();
        Step();
        Fixture.Click(widget);
        Step();
    }

    public void ReleaseAll()
    {
        raw.KeysDown.Clear();
        raw.ButtonsDown.Clear();
    }

    /// <summary>Every file of a world and their bytes.</summary>
    public Dictionary<string, byte[]> Snapshot(string world) =>
        Directory.GetFiles(WorldsPath + "/" + world).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>Every entry under the save folder, as paths relative to it.</summary>
    public SortedSet<string> ListSaveFolder() =>
        new(Directory.GetFileSystemEntries(Fixture.DataPath, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Fixture.DataPath, p)), StringComparer.Ordinal);

    public void Dispose() => Fixture.Dispose();
}
