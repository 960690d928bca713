using System.Globalization;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;
using Cubestead.Presence;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>
/// The settings screen, in the menu and over the pause screen alike: each control changes its
/// setting, applies it at once and saves the file (a slider saves when it is let go). At start
/// every setting is applied to what the scene holds; F3 switches the diagnostics anywhere.
/// What a scene lacks (the menu has no player) is left alone.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public static readonly string[] FrameLimits = [Preferences.VSYNC, "30", "60", "120", "144", Preferences.UNLIMITED];
    public static readonly float[] Scales = [0.75f, 1f, 1.25f, 1.5f];

    public Data data = null!;
    public Canvas? canvas;

    // What the world scene hands over to apply the settings to.
    public Player? player;
    public DesktopControls? desktop;
    public Camera? camera;
    public RenderSettings? look;
    public GameManager? manager;
    public SkyClock? sky;

    /// <summary>The diagnostic labels and the frame-rate readout, shown together.</summary>
    public List<Label> diagnostics = [];

    // The screen's controls, made by the scene builder.
    public Slider? sensitivity;
    public Label? sensitivityText;
    public Slider? fieldOfView;
    public Label? fieldOfViewText;
    public Button? invert;
    public Button? viewDistance;
    public Button? farView;
    public Button? scheme;
    public Button? showDiagnostics;
    public Button? frameLimit;
    public Button? scale;
    public Button? volume;
    public Button? mute;
    public Button? dayCycle;

    private Preferences Saved => data.Preferences;

    // Changes while a slider moves, saved once it is let go.
    private Preferences Live => new(Services.Settings);

    public override void Start()
    {
        Wire();
        ApplyAll();
    }

    public override void Update()
    {
        if (Input.IsKeyPressed(Key.F3))
        {
            Saved.ShowDiagnostics = !Saved.ShowDiagnostics;
            ApplyAll();
        }
    }

    /// <summary>Applies every setting to the scene and refreshes every control's text.</summary>
    public void ApplyAll()
    {
        var prefs = Live;
        desktop?.mouseSensitivity = prefs.MouseSensitivity;
        desktop?.invertLook = prefs.InvertLook;
        camera?.FieldOfView = prefs.FieldOfView;
        if (player is not null)
        {
            player.loadDistance = prefs.ViewDistance;
            player.unloadDistance = prefs.ViewDistance + 8;
        }

        look?.FogDistance = prefs.ViewDistance;
        look?.FarView = prefs.FarView;
        manager?.touchScheme = prefs.TouchScheme;
        foreach (var label in diagnostics)
        {
            label.Object.SetActive(prefs.ShowDiagnostics);
        }

        var platform = Services.Platform;
        platform.VSync = prefs.FrameLimit == Preferences.VSYNC;
        platform.FrameLimit = int.TryParse(prefs.FrameLimit, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) ? fps : 0;
        canvas?.UserScale = prefs.InterfaceScale;
        AudioSettings.Apply(Services.Settings, Services.Sound);
        ShowAll(prefs);
    }

    private void Wire()
    {
        sensitivity?.Changed += v =>
        {
            Live.MouseSensitivity = v;
            ApplyAll();
        };
        sensitivity?.Committed += _ => data.SaveSettings();
        fieldOfView?.Changed += v =>
        {
            Live.FieldOfView = v;
            ApplyAll();
        };
        fieldOfView?.Committed += _ => data.SaveSettings();
        On(invert, p => p.InvertLook = !p.InvertLook);
        On(viewDistance, p => p.ViewDistance = Next(Preferences.ViewDistanceEntry.Steps, p.ViewDistance));
        On(farView, p => p.FarView = Next(Preferences.FarViewEntry.Steps, p.FarView));
        On(scheme, p => p.TouchScheme = !p.TouchScheme);
        On(showDiagnostics, p => p.ShowDiagnostics = !p.ShowDiagnostics);
        On(frameLimit, p => p.FrameLimit = Next(FrameLimits, p.FrameLimit));
        On(scale, p => p.InterfaceScale = Next(Scales, p.InterfaceScale));

        // Each click turns the volume up a step; past 100 % it starts again from silence.
        var settings = Services.Settings;
        volume?.Clicked += () =>
        {
            var next = AudioSettings.Percent(settings) >= 100 ? 0 : AudioSettings.Percent(settings) + AudioSettings.StepPercent;
            AudioSettings.Set(settings, Services.Sound, next, AudioSettings.Muted(settings));
            data.SaveSettings();
            ApplyAll();
        };
        mute?.Clicked += () =>
        {
            AudioSettings.Set(settings, Services.Sound, AudioSettings.Percent(settings), !AudioSettings.Muted(settings));
            data.SaveSettings();
            ApplyAll();
        };
        dayCycle?.Clicked += () =>
        {
            if (sky is not null)
            {
                sky.SetCycling(!sky.Cycling);
            }
            else
            {
                settings.Set(SkyClock.DAY_CYCLE_SETTING, settings.Get(SkyClock.DAY_CYCLE_SETTING) == "on" ? "off" : "on");
            }

            data.SaveSettings();
            ApplyAll();
        };
    }

    private void On(Button? button, Action<Preferences> change) =>
        button?.Clicked += () =>
        {
            change(Saved);
            ApplyAll();
        };

    private void ShowAll(Preferences prefs)
    {
        var settings = Services.Settings;
        sensitivity?.Value = prefs.MouseSensitivity;
        sensitivityText?.Text = "Mouse sensitivity: " + prefs.MouseSensitivity.ToString("0.00", CultureInfo.CurrentCulture) + "° per pixel";
        fieldOfView?.Value = prefs.FieldOfView;
        fieldOfViewText?.Text = "Field of view: " + prefs.FieldOfView.ToString("0", CultureInfo.CurrentCulture) + "°";
        invert?.Text = "Invert vertical look: " + (prefs.InvertLook ? "on" : "off");
        viewDistance?.Text = "View distance: " + prefs.ViewDistance.ToString(CultureInfo.InvariantCulture);
        farView?.Text = "Far view: " + (prefs.FarView == 0 ? "off" : prefs.FarView.ToString(CultureInfo.InvariantCulture));
        scheme?.Text = prefs.TouchScheme ? "Controls: touch (mouse as finger)" : "Controls: mouse and keyboard";
        showDiagnostics?.Text = "Diagnostics (F3): " + (prefs.ShowDiagnostics ? "shown" : "hidden");
        frameLimit?.Text = "Frame limit: " + (prefs.FrameLimit is Preferences.VSYNC or Preferences.UNLIMITED ? prefs.FrameLimit : prefs.FrameLimit + " a second");
        scale?.Text = "Interface scale: " + (prefs.InterfaceScale * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
        volume?.Text = AudioSettings.Label(settings);
        mute?.Text = AudioSettings.Muted(settings) ? "Unmute" : "Mute";
        var day = sky?.Cycling ?? settings.Get(SkyClock.DAY_CYCLE_SETTING) == "on";
        dayCycle?.Text = day ? "Day cycle: on (20-minute day)" : "Day cycle: off (always noon)";
    }

    private static T Next<T>(IReadOnlyList<T> values, T current)
    {
        var index = -1;
        for (var i = 0; i < values.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(values[i], current))
            {
                index = i;
            }
        }

        return values[(index + 1) % values.Count];
    }
}
