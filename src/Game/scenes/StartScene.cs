/*
 * Assembles the menu scene: one EventSystem is created early, and the buttons and fields built
 * after it subscribe its methods directly. In return the EventSystem receives the panels, labels
 * and fields it has to show, hide or read, so control runs from a click to the EventSystem and
 * back to the panels. Build hides the settings screen, the list's error and the delete question,
 * but makes no such call for the home, worlds and new-world panels. WorldRow supplies the template
 * for the rows of the list.
 */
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
        // Has to exist before the panels, since their buttons take its methods as click handlers.
        var menu = scene.CreateObject("EventSystem").AddComponent(new EventSystem());
        menu.data = data;

        // Home
        var home = Ui.Centered(scene, root, "Home", new Vector2(440f, 404f), Ui.Backdrop);
        Ui.Text(scene, home.Transform, "Title", "Cubestead", 60f, Ui.Top, new Vector2(0f, -28f), 400f);
        // The buttons step down by 64, from -140 to -332. A fifth would start at -396, only 8
        // above the lower edge of the 404 high panel, so adding one means a taller panel.
        Ui.Button(scene, home.Transform, "Play", "Play", new Vector2(0f, -140f), menu.ToWorldList);
        Ui.Button(scene, home.Transform, "NewWorldButton", "New World", new Vector2(0f, -204f), menu.ToNewWorld);
        Ui.Button(scene, home.Transform, "SettingsButton", "Settings", new Vector2(0f, -268f), menu.ToSettings);
        Ui.Button(scene, home.Transform, "Exit", "Exit", new Vector2(0f, -332f), menu.Exit);
        menu.Home = home.Object;

        // Only storage and the canvas are set here. This scene has no player, camera, look or sky,
        // so whatever a settings row does must not count on those fields.
        var settings = scene.CreateObject("Settings").AddComponent(new SettingsMenu { data = data, canvas = canvas });
        menu.SettingsScreen = SettingsScreen.Create(scene, root, settings, menu.ToHome);

        // World list
        var worlds = Ui.Centered(scene, root, "Worlds", new Vector2(560f, 600f), Ui.Backdrop);
        Ui.Text(scene, worlds.Transform, "Title", "Worlds", 40f, Ui.Top, new Vector2(0f, -20f), 500f);
        // A wheel notch moves three rows, as desktop lists do.
        var list = Ui.Add(scene, worlds.Transform, "ListContent", new ScrollList { RowHeight = 64f, Spacing = 6f, WheelStep = 3f * 70f }, Ui.Top, new Vector2(0f, -90f), new Vector2(500f, 400f));
        // Centred at 160 and 180 wide, the filter ends at 250, flush with the right edge of the
        // 500 wide list below it.
        var filter = Ui.Add(scene, worlds.Transform, "ListFilter", new TextField { Placeholder = "Filter", FontSize = 18f, Padding = 8f }, Ui.Top, new Vector2(160f, -24f), new Vector2(180f, 36f));
        Ui.Button(scene, worlds.Transform, "Back", "Back", new Vector2(0f, -510f), menu.ToHome);
        var listError = Ui.Text(scene, worlds.Transform, "ListError", "", 20f, Ui.Top, new Vector2(0f, -62f), 500f);
        listError.Color = Ui.ErrorColor;
        listError.Object.SetActive(false);
        menu.ListError = listError.Object;
        // Must run before WorldListKeys is created, because its Question copies
        // menu.ConfirmDelete, which this call sets.
        ConfirmDelete(scene, worlds.Transform, menu);
        scene.CreateObject("WorldListKeys").AddComponent(new WorldListKeys(worlds.Object, list, filter) { Question = menu.ConfirmDelete });
        menu.Worlds = worlds.Object;
        menu.ListContent = list.Object;
        // One template serves the whole list; the EventSystem holds it together with the list
        // object the rows belong in.
        menu.worldItem = WorldRow();

        // New world form
        var form = Ui.Centered(scene, root, "NewWorld", new Vector2(520f, 520f), Ui.Backdrop);
        Ui.Text(scene, form.Transform, "Title", "New World", 40f, Ui.Top, new Vector2(0f, -20f), 460f);
        Ui.Text(scene, form.Transform, "NameLabel", "Name", 22f, Ui.Top, new Vector2(0f, -86f), 400f, TextAlign.Left);
        var name = Ui.Add(scene, form.Transform, "NewName", new TextField { Placeholder = "World name" }, Ui.Top, new Vector2(0f, -120f), new Vector2(400f, 48f));
        Ui.Text(scene, form.Transform, "SeedLabel", "Seed", 22f, Ui.Top, new Vector2(0f, -180f), 400f, TextAlign.Left);
        var seed = Ui.Add(scene, form.Transform, "NewSeed", new TextField { Placeholder = "Any text (empty: one fixed seed)" }, Ui.Top, new Vector2(0f, -214f), new Vector2(400f, 48f));
        // Short enough to sit on the label's line, above the field's right end.
        var random = Ui.Add(scene, form.Transform, "RandomSeed", new Button("Random"), Ui.Top, new Vector2(150f, -180f), new Vector2(100f, 30f));
        random.Label.FontSize = 18f;
        random.Clicked += menu.RandomSeed;
        var error = Ui.Text(scene, form.Transform, "ErrorTip", "", 20f, Ui.Top, new Vector2(0f, -276f), 480f);
        error.Color = Ui.ErrorColor;
        Ui.Button(scene, form.Transform, "Create", "Create", new Vector2(0f, -330f), menu.Generate);
        Ui.Button(scene, form.Transform, "Back", "Back", new Vector2(0f, -394f), menu.ToHome);
        // Below the form's own buttons, which keep their places.
        menu.WorldTypeButton = Ui.Button(scene, form.Transform, "WorldType", EventSystem.WORLD_TYPE_CAPTION, new Vector2(0f, -458f), menu.SwitchWorldType);
        // Submitting either field does the same as the Create button. The submitted text is
        // ignored, as the menu holds both fields through NewName and NewSeed.
        name.Submitted += _ => menu.Generate();
        name.Changed += _ => menu.NameEdited();
        name.CutAtLimit += menu.NameCut;
        seed.Submitted += _ => menu.Generate();
        menu.NewWorld = form.Object;
        menu.NewName = name;
        menu.NewSeed = seed;
        menu.ErrorTip = error.Object;
        // Placed on the root and not inside a panel, so the notice and the warning stay visible
        // whichever panel is hidden.
        Ui.ScreenshotNotice(scene, root, data);
        scene.CreateObject("SettingsWarning").AddComponent(new SettingsWarning(data, Ui.Warning(scene, root)));
    }

    /// <summary>The question before a world is deleted, over the list.</summary>
    private static void ConfirmDelete(Scene scene, Transform parent, EventSystem menu)
    {
        // A child of the worlds panel, so the question covers the list and disappears along with
        // it.
        var shade = Ui.Fill(scene, parent, "ConfirmDelete", new Color(10, 14, 20, 200));
        var box = Ui.Centered(scene, shade.Transform, "Question", new Vector2(480f, 240f), new Color(40, 30, 36));
        var question = Ui.Add(scene, box.Transform, "ConfirmText", new Label { FontSize = 22f, Alignment = TextAlign.Center, Overflow = TextOverflow.Wrap }, Ui.Top, new Vector2(0f, -20f), new Vector2(440f, 120f));
        // The two buttons are 200 wide at -105 and 105, so they span -205 to -5 and 5 to 205, with
        // a gap of 10 between them.
        var yes = Ui.Add(scene, box.Transform, "ConfirmYes", new Button("Delete"), Ui.Bottom, new Vector2(-105f, 20f), new Vector2(200f, 48f));
        yes.Color = new Color(150, 58, 52);
        yes.Clicked += menu.ConfirmDeleting;
        Ui.Add(scene, box.Transform, "ConfirmNo", new Button("Cancel"), Ui.Bottom, new Vector2(105f, 20f), new Vector2(200f, 48f)).Clicked += menu.CancelDelete;
        shade.Object.SetActive(false);
        menu.ConfirmDelete = shade.Object;
        menu.ConfirmText = question;
    }

    /// <summary>One row of the world list: the name over its seed and last play on the left, play and delete buttons on the right.</summary>
    private static Template WorldRow() => new("WorldItem", row =>
    {
        // The scene comes from the row itself, so the lambda captures nothing and does not depend
        // on the Build call that made the template.
        var scene = row.Scene;
        var panel = row.AddComponent(new Panel { Color = new Color(44, 52, 66), CornerRadius = 8f });
        var name = Ui.Text(scene, panel.Transform, "Name", "", 24f, new Vector2(0f, 0.5f), new Vector2(14f, 11f), 270f, TextAlign.Left);
        // With the pivot at the left middle, the offset of 14 places the text's left edge, and a
        // width of 270 ends it at 284.
        name.Pivot = new Vector2(0f, 0.5f);
        // A long name is shortened with an ellipsis and so cannot run under the Play button.
        name.Overflow = TextOverflow.Ellipsis;
        var details = Ui.Text(scene, panel.Transform, "Details", "", 15f, new Vector2(0f, 0.5f), new Vector2(14f, -16f), 270f, TextAlign.Left);
        details.Pivot = new Vector2(0f, 0.5f);
        details.Overflow = TextOverflow.Ellipsis;
        details.Color = Ui.Muted;
        // Offsets count from the right edge: Delete covers -96 to -8 and Play covers -200 to -104.
        // In a row 500 wide Play starts at 300, which is 16 past the end of the texts.
        var play = Ui.Add(scene, panel.Transform, "PlayButton", new Button("Play"), new Vector2(1f, 0.5f), new Vector2(-104f, 0f), new Vector2(96f, 44f));
        play.Color = Ui.Accent;
        var delete = Ui.Add(scene, panel.Transform, "DeleteButton", new Button("Delete"), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(88f, 44f));
        delete.Color = new Color(110, 56, 56);
        // The item only receives references to the row's parts. No click handler is attached here,
        // since the template knows no particular world.
        var item = row.AddComponent(new WorldItem());
        item.Name = name;
        item.Details = details;
        item.PlayButton = play;
        item.DeleteButton = delete;
    });
}
