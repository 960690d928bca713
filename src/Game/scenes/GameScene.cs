/*
 * Assembles the playable scene in a single pass: Build adds the components, then joins them by
 * assigning fields and passing references from one step to the next. Storage and the map come
 * first, then the look, the player and its controls, and then the manager, which collects the
 * screens and labels. The private helpers build one part each and either store the result in the
 * manager or return it for a later step. Order matters, because a helper copies a reference at the
 * moment it runs and does not see a field that is filled in later.
 */
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;
using Cubestead.Presence;
using Cubestead.Storage;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Scenes;

/// <summary>
/// The world: storage, the world map, the player with its capsule and camera, the controller,
/// and the interface (loading, pause and error screens, readouts, joystick).
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";

    /// <summary>
    /// Build is handed over as a delegate, so GameScenes.All can list this scene before any Scene
    /// object exists.
    /// </summary>
    public static SceneDefinition Definition() => new(NAME, Build);

    public static void Build(Scene scene)
    {
        var data = scene.CreateObject("Data").AddComponent(new Data());
        var map = scene.CreateObject("Map").AddComponent(new Map());
        // The map is attached first and filled in afterwards, so code that runs during
        // AddComponent cannot rely on the values assigned here.
        map.data = data;
        map.shader = NoiseKernel.CreateProgram();
        map.blocks = BlockTemplates.Create();
        map.chunkGroup = scene.CreateObject("Chunks");
        var atlas = BlockAtlas.Build();
        // The blocks and the atlas are checked against each other before the look, the hotbar and
        // the block box receive that same atlas.
        BlockKinds.Check(map.blocks, atlas);
        map.TerrainWorkerCount = Map.DefaultWorkerCount;
        var look = scene.CreateObject("WorldLook").AddComponent(new RenderSettings(map, atlas));

        var canvas = Ui.Canvas(scene);
        var player = PlayerRig.Create(scene, map, data);
        PlayerRig.Stream(player);
        player.renderSettings = look;
        PlayerRig.CreateControls(scene, canvas.Transform, player);
        // The hotbar has to be on the player's object by now. The widgets, the hand and the block
        // box all work with this one instance.
        var hotbar = player.Object.GetRequiredComponent<Hotbar>();
        HotbarWidgets.Create(scene, canvas.Transform, hotbar, atlas);

        var manager = scene.CreateObject("GameManager").AddComponent(new GameManager());
        manager.map = map;
        manager.data = data;
        manager.player = player;
        manager.fpsText = Ui.Text(scene, canvas.Transform, "FPS", "FPS: 0", 20f, Ui.TopRight, new Vector2(-12f, -8f), 260f, TextAlign.Right);
        manager.fpsText.Shadow = PlayerLabels.TextShadow;
        manager.warningText = Ui.Warning(scene, canvas.Transform);
        // Must precede Presence, which copies manager.LoadingUI into PlayerSounds; in the other
        // order the sounds would keep the value from before the screen existed.
        LoadingScreen(scene, canvas.Transform, manager);
        var sky = Presence(scene, map, player, look, manager);
        var far = FarTerrain(scene, map, player, look, atlas);
        // Needs the sky and the far terrain from the two lines above, and returns the menu that
        // the pause screen binds its rows to.
        var settings = Settings(scene, data, canvas, player, look, manager, sky, far);
        var box = BlockBoxScreen.Create(scene, canvas.Transform, manager, hotbar, atlas);
        PauseScreen(scene, canvas.Transform, manager, settings, box);
        ErrorScreen(scene, canvas.Transform, manager);
        Ui.ScreenshotNotice(scene, canvas.Transform, data);
        // Both covers are read from the manager, so these lines have to stay after LoadingScreen
        // and ErrorScreen, which set them.
        look.Covers.Add(manager.LoadingUI);
        look.Covers.Add(manager.errorUI!);
    }

    /// <summary>
    /// Used both as the width of the track and as the full length given to LoadingBar, so a full
    /// bar ends exactly where its track does.
    /// </summary>
    private const float LoadingBarWidth = 420f;

    private static void LoadingScreen(Scene scene, Transform root, GameManager manager)
    {
        var screen = Ui.Fill(scene, root, "LoadingUI", new Color(24, 30, 40));
        Ui.Text(scene, screen.Transform, "Title", "Loading world", 44f, Ui.Center, new Vector2(0f, 40f), 600f);
        manager.LoadingCountText = Ui.Text(scene, screen.Transform, "LoadingCount", "Rest: 0", 28f, Ui.Center, new Vector2(0f, -20f), 600f);
        var track = Ui.Add(scene, screen.Transform, "LoadingTrack", new Panel { Color = new Color(52, 60, 74), CornerRadius = 6f }, Ui.Center, new Vector2(0f, -70f), new Vector2(LoadingBarWidth, 14f));
        // Anchored at the left middle of the track with a width of zero, so the bar starts out
        // empty.
        var fill = Ui.Add(scene, track.Object.Transform, "LoadingFill", new Panel { Color = Ui.Accent, CornerRadius = 6f }, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 14f));
        manager.loadingBar = new LoadingBar(fill, LoadingBarWidth);
        manager.LoadingUI = screen.Object;
    }

    /// <summary>The terrain beyond the load window, after the player so it follows the moved position; streamed only where a window draws it.</summary>
    private static FarTerrain FarTerrain(Scene scene, Map map, Player player, RenderSettings look, CubeAtlas atlas) =>
        scene.CreateObject("FarTerrain").AddComponent(new FarTerrain
        {
            map = map,
            player = player,
            look = look,
            atlas = atlas,
            Streaming = scene.Services.Drawing is not null,
        });

    /// <summary>
    /// The shade is the parent of the pause panel, the controls help and the settings screen. The
    /// manager gets the shade, the settings screen and the list of the two panels separately, so it
    /// can swap the panels for the settings while the shade stays up.
    /// </summary>
    private static void PauseScreen(Scene scene, Transform root, GameManager manager, SettingsMenu settings, BlockBox box)
    {
        var shade = Ui.Fill(scene, root, "pausedUI", new Color(10, 14, 20, 150));
        var panel = Ui.Centered(scene, shade.Transform, "PausePanel", new Vector2(460f, 560f), Ui.Backdrop);
        // Panel and help sit side by side around the centre: 460 wide at -150 spans -380 to 80,
        // and 300 wide at 240 spans 90 to 390, which leaves a gap of 10. Change a width and both
        // offsets need another look.
        panel.AnchoredPosition = new Vector2(-150f, 0f);
        var column = new Column(scene, panel.Transform, -22f, width: 380f, gap: 12f);
        column.Text("Title", "Paused", 44f);
        column.Space(8f);
        var (resume, blocks) = column.Pair("Resume", "Blocks", 0.6f);
        resume.Text = "Resume";
        resume.Clicked += manager.LockMouse;
        blocks.Text = "Blocks";
        blocks.Clicked += box.Open;
        // The rows on this panel are bound a second time in SettingsScreen.Create, to the same
        // menu. There the control names carry the prefix Option, which keeps the two sets apart
        // under one shade.
        SettingsScreen.Options(column, settings, ("ViewDistance", SettingRows.ViewDistance), ("FarView", SettingRows.FarView), 0.5f);
        SettingsScreen.Option(column, settings, "ControlScheme", SettingRows.ControlScheme);
        SettingsScreen.SliderAndButton(column, settings, ("Volume", SettingRows.Volume), ("Mute", SettingRows.Mute));
        SettingsScreen.Option(column, settings, "DayCycle", SettingRows.DayCycle);
        column.Button("Settings", "Settings", manager.OpenSettings);
        column.Button("BackToMenu", "Back to menu", manager.BackHome);
        column.Text("Hint", "Esc to play or pause  ·  F11 full screen  ·  F12 screenshot", 16f).Color = Ui.Muted;

        var help = Ui.Centered(scene, shade.Transform, "ControlsPanel", new Vector2(300f, 560f), Ui.Backdrop);
        help.AnchoredPosition = new Vector2(240f, 0f);
        Ui.Text(scene, help.Transform, "Title", "Controls", 28f, Ui.Top, new Vector2(0f, -16f), 260f);
        var keys = Ui.Add(scene, help.Transform, "ControlsText", new Label { FontSize = 16f, Alignment = TextAlign.Left, VerticalAlignment = VerticalAlign.Top, Overflow = TextOverflow.Wrap }, Ui.Top, new Vector2(0f, -64f), new Vector2(264f, 510f));
        keys.Color = Ui.Muted;
        // The label is created without text; the settings menu receives it to fill in.
        settings.controlsText = keys;

        // Create returns its panel already hidden, so when the shade is first shown only the pause
        // panel and the help are visible.
        manager.settingsUI = SettingsScreen.Create(scene, shade.Transform, settings, manager.CloseSettings);
        manager.pauseMenus = [panel.Object, help.Object];
        shade.Object.SetActive(false);
        manager.pausedUI = shade.Object;
    }

    /// <summary>The day, the sounds of the player and the hand, after the player so they read its moved state.</summary>
    private static SkyClock Presence(Scene scene, Map map, Player player, RenderSettings look, GameManager manager)
    {
        var presence = scene.CreateObject("Presence");
        presence.AddComponent(new SoundBoard());
        var sky = presence.AddComponent(new SkyClock { look = look });
        // The loading screen is taken from the manager as it is now, which is why LoadingScreen
        // runs earlier in Build.
        presence.AddComponent(new PlayerSounds { player = player, map = map, loadingScreen = manager.LoadingUI });
        presence.AddComponent(new Hand { look = look, map = map, body = player.Transform, hotbar = player.Object.GetRequiredComponent<Hotbar>() });
        return sky;
    }

    /// <summary>The preferences, applied to the player, its camera and controls, the look and the readouts.</summary>
    private static SettingsMenu Settings(Scene scene, Data data, Canvas canvas, Player player, RenderSettings look, GameManager manager, SkyClock sky, FarTerrain far)
    {
        var settings = scene.CreateObject("Settings").AddComponent(new SettingsMenu());
        settings.data = data;
        settings.canvas = canvas;
        settings.player = player;
        settings.desktop = player.Object.GetRequiredComponent<DesktopControls>();
        settings.camera = player.cam.GetRequiredComponent<Camera>();
        settings.look = look;
        settings.manager = manager;
        settings.sky = sky;
        settings.far = far;
        // The frame rate and eight readouts of the player, grouped so that one setting can reach
        // them together. The null-forgiving marks rest on the player's labels having been made
        // before this runs; the manager's warning text is left out of the group.
        settings.diagnostics =
        [
            manager.fpsText, player.positionText!, player.chunkText!, player.velocityText!, player.rotationText!,
            player.collisionText!, player.operateText!, player.touchText!, player.touchEventText!,
        ];
        return settings;
    }

    /// <summary>
    /// Starts hidden. The manager keeps both the screen, to show it, and the label, to write the
    /// message, and the only button leads back to the menu.
    /// </summary>
    private static void ErrorScreen(Scene scene, Transform root, GameManager manager)
    {
        var screen = Ui.Fill(scene, root, "ErrorUI", new Color(28, 20, 24));
        var message = Ui.Text(scene, screen.Transform, "ErrorText", "", 22f, Ui.Center, new Vector2(0f, 100f), 1100f);
        // A storage message carries a whole path: broken across lines, the file name stays on screen.
        message.Size = new Vector2(1100f, 300f);
        message.Overflow = TextOverflow.Wrap;
        message.Color = Ui.ErrorColor;
        Ui.Button(scene, screen.Transform, "ErrorBack", "Back to menu", new Vector2(0f, -420f), manager.BackHome, 320f);
        screen.Object.SetActive(false);
        manager.errorUI = screen.Object;
        manager.errorText = message;
    }
}
