using System.Globalization;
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

    /// <summary>Load distances offered on the pause screen; the keep distance is 8 units more.</summary>
    public static readonly int[] ViewDistances = [16, 32, 48, 64];

    public const string VIEW_DISTANCE_SETTING = "ViewDistance";
    public const string CONTROL_SCHEME_SETTING = "ControlScheme";

    public static SceneDefinition Definition() => new(NAME, Build);

    public static void Build(Scene scene)
    {
        var data = scene.CreateObject("Data").AddComponent(new Data());
        var map = scene.CreateObject("Map").AddComponent(new Map());
        map.data = data;
        map.shader = NoiseKernel.CreateProgram();
        map.blocks = BlockTemplates.Create();
        map.chunkGroup = scene.CreateObject("Chunks");
        var atlas = BlockAtlas.Build();
        BlockKinds.Check(map.blocks, atlas);
        map.TerrainWorkerCount = Map.DefaultWorkerCount;
        var look = scene.CreateObject("WorldLook").AddComponent(new RenderSettings(map, atlas));

        var canvas = Ui.Canvas(scene);
        var player = PlayerRig.Create(scene, map, data);
        player.renderSettings = look;
        PlayerRig.CreateControls(scene, canvas.Transform, player);
        HotbarWidgets.Create(scene, canvas.Transform, player.Object.GetRequiredComponent<Hotbar>(), atlas);

        var manager = scene.CreateObject("GameManager").AddComponent(new GameManager());
        manager.map = map;
        manager.data = data;
        manager.player = player;
        manager.fpsText = Ui.Text(scene, canvas.Transform, "FPS", "FPS: 0", 20f, Ui.TopRight, new Vector2(-12f, -8f), 160f, TextAlign.Right);
        var warning = Ui.Text(scene, canvas.Transform, "Warning", "", 20f, Ui.Top, new Vector2(0f, -40f), 1100f);
        warning.Color = Ui.ErrorColor;
        warning.Object.SetActive(false);
        manager.warningText = warning;
        LoadingScreen(scene, canvas.Transform, manager);
        var presence = Presence(scene, map, player, look, manager);
        var far = FarTerrain(scene, map, player, look, atlas);
        PauseScreen(scene, canvas.Transform, manager, player, look, far);
        PresenceSettings(scene, manager, presence);
        ErrorScreen(scene, canvas.Transform, manager);
        look.Covers.Add(manager.LoadingUI);
        look.Covers.Add(manager.errorUI!);
    }

    private static void LoadingScreen(Scene scene, Transform root, GameManager manager)
    {
        var screen = Ui.Fill(scene, root, "LoadingUI", new Color(24, 30, 40));
        Ui.Text(scene, screen.Transform, "Title", "Loading world", 44f, Ui.Center, new Vector2(0f, 40f), 600f);
        manager.LoadingCountText = Ui.Text(scene, screen.Transform, "LoadingCount", "Rest: 0", 28f, Ui.Center, new Vector2(0f, -20f), 600f);
        manager.LoadingUI = screen.Object;
    }

    /// <summary>The terrain beyond the load window, after the player so it follows the moved position.</summary>
    private static FarTerrain FarTerrain(Scene scene, Map map, Player player, RenderSettings look, CubeAtlas atlas)
    {
        var far = scene.CreateObject("FarTerrain").AddComponent(new FarTerrain { map = map, player = player, look = look, atlas = atlas });
        far.Distance = StoredFarView(scene.Services.Settings);
        return far;
    }

    private static void PauseScreen(Scene scene, Transform root, GameManager manager, Player player, RenderSettings look, FarTerrain far)
    {
        var settings = scene.Services.Settings;
        var shade = Ui.Fill(scene, root, "pausedUI", new Color(10, 14, 20, 150));
        var panel = Ui.Centered(scene, shade.Transform, "PausePanel", new Vector2(600f, 568f), Ui.Backdrop);
        Ui.Text(scene, panel.Transform, "Title", "Paused", 44f, Ui.Top, new Vector2(0f, -22f), 400f);
        Ui.Button(scene, panel.Transform, "Resume", "Resume", new Vector2(0f, -100f), manager.LockMouse, 380f);

        var distance = Ui.Button(scene, panel.Transform, "ViewDistance", "", new Vector2(-142f, -164f), () => { }, 276f);
        void ApplyDistance(int units)
        {
            player.loadDistance = units;
            player.unloadDistance = units + 8;
            look.FogDistance = units;
            distance.Text = "View distance: " + units.ToString(CultureInfo.InvariantCulture);
            settings.Set(VIEW_DISTANCE_SETTING, units.ToString(CultureInfo.InvariantCulture));
        }

        distance.Clicked += () =>
        {
            var next = (Array.IndexOf(ViewDistances, player.loadDistance) + 1) % ViewDistances.Length;
            ApplyDistance(ViewDistances[next]);
        };
        ApplyDistance(StoredDistance(settings));

        var farView = Ui.Button(scene, panel.Transform, "FarView", "", new Vector2(142f, -164f), () => { }, 276f);
        void ApplyFar(int blocks)
        {
            far.Distance = blocks;
            farView.Text = "Far view: " + FarViewText(blocks);
            settings.Set(World.FarTerrain.FAR_VIEW_SETTING, FarViewText(blocks));
        }

        farView.Clicked += () =>
        {
            var next = (Array.IndexOf(World.FarTerrain.Distances, far.Distance) + 1) % World.FarTerrain.Distances.Length;
            ApplyFar(World.FarTerrain.Distances[next]);
        };
        ApplyFar(far.Distance);

        var scheme = Ui.Button(scene, panel.Transform, "ControlScheme", "", new Vector2(0f, -228f), () => { }, 380f);
        void ApplyScheme(bool touch)
        {
            manager.touchScheme = touch;
            scheme.Text = touch ? "Controls: touch (mouse as finger)" : "Controls: mouse and keyboard";
            settings.Set(CONTROL_SCHEME_SETTING, touch ? "touch" : "desktop");
        }

        scheme.Clicked += () => ApplyScheme(!manager.touchScheme);
        ApplyScheme(settings.Get(CONTROL_SCHEME_SETTING) == "touch");

        Ui.Button(scene, panel.Transform, "BackToMenu", "Back to menu", new Vector2(0f, -420f), manager.BackHome, 380f);
        Ui.Text(scene, panel.Transform, "Hint", "Esc to play or pause  ·  F11 full screen", 18f, Ui.Top, new Vector2(0f, -498f), 420f).Color = Ui.Muted;
        shade.Object.SetActive(false);
        manager.pausedUI = shade.Object;
    }

    /// <summary>The day, the sounds of the player and the hand, after the player so they read its moved state.</summary>
    private static SkyClock Presence(Scene scene, Map map, Player player, RenderSettings look, GameManager manager)
    {
        var presence = scene.CreateObject("Presence");
        presence.AddComponent(new SoundBoard());
        var sky = presence.AddComponent(new SkyClock { look = look });
        presence.AddComponent(new PlayerSounds { player = player, map = map, loadingScreen = manager.LoadingUI });
        presence.AddComponent(new Hand { look = look, map = map, body = player.Transform, hotbar = player.Object.GetRequiredComponent<Hotbar>() });
        return sky;
    }

    /// <summary>Volume and mute, and the day cycle, on the pause screen between the view settings and the way out.</summary>
    private static void PresenceSettings(Scene scene, GameManager manager, SkyClock sky)
    {
        var settings = scene.Services.Settings;
        var sound = scene.Services.Sound;
        var panel = manager.pausedUI.Transform.FindChild("PausePanel")!;
        var volume = Ui.Button(scene, panel, "Volume", "", new Vector2(-55f, -292f), () => { }, 270f);
        var mute = Ui.Button(scene, panel, "Mute", "", new Vector2(140f, -292f), () => { }, 100f);
        void ShowVolume()
        {
            volume.Text = AudioSettings.Label(settings);
            mute.Text = AudioSettings.Muted(settings) ? "Unmute" : "Mute";
        }

        // Each click turns the volume up a step; past 100 % it starts again from silence.
        volume.Clicked += () =>
        {
            var next = AudioSettings.Percent(settings) >= 100 ? 0 : AudioSettings.Percent(settings) + AudioSettings.StepPercent;
            AudioSettings.Set(settings, sound, next, AudioSettings.Muted(settings));
            ShowVolume();
        };
        mute.Clicked += () =>
        {
            AudioSettings.Set(settings, sound, AudioSettings.Percent(settings), !AudioSettings.Muted(settings));
            ShowVolume();
        };
        ShowVolume();

        var day = Ui.Button(scene, panel, "DayCycle", "", new Vector2(0f, -356f), () => { }, 380f);
        void ShowDay(bool on) => day.Text = on ? "Day cycle: on (20-minute day)" : "Day cycle: off (always noon)";
        day.Clicked += () =>
        {
            sky.SetCycling(!sky.Cycling);
            ShowDay(sky.Cycling);
        };
        ShowDay(settings.Get(SkyClock.DAY_CYCLE_SETTING) == "on");
    }

    private static void ErrorScreen(Scene scene, Transform root, GameManager manager)
    {
        var screen = Ui.Fill(scene, root, "ErrorUI", new Color(28, 20, 24));
        var message = Ui.Text(scene, screen.Transform, "ErrorText", "", 22f, Ui.Center, new Vector2(0f, 60f), 1100f);
        message.Size = new Vector2(1100f, 200f);
        message.Color = Ui.ErrorColor;
        Ui.Button(scene, screen.Transform, "ErrorBack", "Back to menu", new Vector2(0f, -420f), manager.BackHome, 320f);
        screen.Object.SetActive(false);
        manager.errorUI = screen.Object;
        manager.errorText = message;
    }

    private static string FarViewText(int blocks) => blocks == 0 ? "off" : blocks.ToString(CultureInfo.InvariantCulture);

    private static int StoredFarView(Settings settings)
    {
        var text = settings.Get(World.FarTerrain.FAR_VIEW_SETTING);
        if (text == "off")
        {
            return 0;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var blocks) && blocks > 0 && Array.IndexOf(World.FarTerrain.Distances, blocks) >= 0
            ? blocks
            : World.FarTerrain.DEFAULT_DISTANCE;
    }

    private static int StoredDistance(Settings settings) =>
        int.TryParse(settings.Get(VIEW_DISTANCE_SETTING), NumberStyles.Integer, CultureInfo.InvariantCulture, out var units) && Array.IndexOf(ViewDistances, units) >= 0
            ? units
            : ViewDistances[0];
}
