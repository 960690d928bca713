using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Presence;
using Cubestead.Storage;

namespace Cubestead.Scenes;

/// <summary>The menu: home screen, world list and new-world form, driven by <see cref="EventSystem"/>.</summary>
public static class StartScene
{
    public const string NAME = "Start";

    public static SceneDefinition Definition() => new(NAME, Build);

    public static void Build(Scene scene)
    {
        var data = scene.CreateObject("Data").AddComponent(new Data());
        var canvas = Ui.Canvas(scene);
        scene.CreateObject("Sounds").AddComponent(new SoundBoard());
        var root = canvas.Transform;
        Ui.Fill(scene, root, "Background", new Color(34, 52, 74));
        var menu = scene.CreateObject("EventSystem").AddComponent(new EventSystem());
        menu.data = data;

        // Home
        var home = Ui.Centered(scene, root, "Home", new Vector2(440f, 340f), Ui.Backdrop);
        Ui.Text(scene, home.Transform, "Title", "Cubestead", 60f, Ui.Top, new Vector2(0f, -28f), 400f);
        Ui.Button(scene, home.Transform, "Play", "Play", new Vector2(0f, -140f), menu.ToWorldList);
        Ui.Button(scene, home.Transform, "NewWorldButton", "New World", new Vector2(0f, -204f), menu.ToNewWorld);
        Ui.Button(scene, home.Transform, "Exit", "Exit", new Vector2(0f, -268f), menu.Exit);
        menu.Home = home.Object;

        // World list
        var worlds = Ui.Centered(scene, root, "Worlds", new Vector2(560f, 600f), Ui.Backdrop);
        Ui.Text(scene, worlds.Transform, "Title", "Worlds", 40f, Ui.Top, new Vector2(0f, -20f), 500f);
        var list = Ui.Add(scene, worlds.Transform, "ListContent", new ScrollList { RowHeight = 56f, Spacing = 6f }, Ui.Top, new Vector2(0f, -90f), new Vector2(500f, 400f));
        Ui.Button(scene, worlds.Transform, "Back", "Back", new Vector2(0f, -510f), menu.ToHome);
        menu.Worlds = worlds.Object;
        menu.ListContent = list.Object;
        menu.worldItem = WorldRow();

        // New world form
        var form = Ui.Centered(scene, root, "NewWorld", new Vector2(520f, 520f), Ui.Backdrop);
        Ui.Text(scene, form.Transform, "Title", "New World", 40f, Ui.Top, new Vector2(0f, -20f), 460f);
        Ui.Text(scene, form.Transform, "NameLabel", "Name", 22f, Ui.Top, new Vector2(0f, -86f), 400f, TextAlign.Left);
        var name = Ui.Add(scene, form.Transform, "NewName", new TextField { Placeholder = "World name" }, Ui.Top, new Vector2(0f, -120f), new Vector2(400f, 48f));
        Ui.Text(scene, form.Transform, "SeedLabel", "Seed", 22f, Ui.Top, new Vector2(0f, -180f), 400f, TextAlign.Left);
        var seed = Ui.Add(scene, form.Transform, "NewSeed", new TextField { Placeholder = "Any text, or leave empty" }, Ui.Top, new Vector2(0f, -214f), new Vector2(400f, 48f));
        var error = Ui.Text(scene, form.Transform, "ErrorTip", "", 20f, Ui.Top, new Vector2(0f, -276f), 480f);
        error.Color = Ui.ErrorColor;
        Ui.Button(scene, form.Transform, "Create", "Create", new Vector2(0f, -330f), menu.Generate);
        Ui.Button(scene, form.Transform, "Back", "Back", new Vector2(0f, -394f), menu.ToHome);
        name.Submitted += _ => menu.Generate();
        seed.Submitted += _ => menu.Generate();
        menu.NewWorld = form.Object;
        menu.NewName = name;
        menu.NewSeed = seed;
        menu.ErrorTip = error.Object;
    }

    /// <summary>One row of the world list: the name on the left, a play button on the right.</summary>
    private static Template WorldRow() => new("WorldItem", row =>
    {
        var scene = row.Scene;
        var panel = row.AddComponent(new Panel { Color = new Color(44, 52, 66), CornerRadius = 8f });
        var name = Ui.Text(scene, panel.Transform, "Name", "", 24f, new Vector2(0f, 0.5f), new Vector2(16f, 0f), 320f, TextAlign.Left);
        name.Pivot = new Vector2(0f, 0.5f);
        var play = Ui.Add(scene, panel.Transform, "PlayButton", new Button("Play"), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(110f, 42f));
        play.Color = Ui.Accent;
        var item = row.AddComponent(new WorldItem());
        item.Name = name;
        item.PlayButton = play;
    });
}
