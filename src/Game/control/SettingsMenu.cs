using System.Globalization;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;
using Cubestead.Presence;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Control;

/// <summary>
/// Every preference and the controls that change it, in the menu and in the world alike: a
/// control changes its setting, the setting is applied at once and the file is saved (a slider
/// saves when it is let go). At start every setting is applied to what the scene holds; F3
/// switches the diagnostics anywhere. What a scene lacks (the menu has no player) is left alone.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public static readonly string[] FrameLimits = [Preferences.VSYNC, "30", "60", "120", "144", Preferences.UNLIMITED];

    // A larger interface would not leave the settings screen room on the smallest window.
    public static readonly float[] Scales = [0.75f, 1f, 1.25f];

    public Data data = null!;
    public Canvas? canvas;

    // What the world scene hands over to apply the settings to.
    public Player? player;
    public DesktopControls? desktop;
    public Camera? camera;
    public RenderSettings? look;
    public GameManager? manager;
    public SkyClock? sky;
    public FarTerrain? far;

    /// <summary>The pause screen's list of the current scheme's controls.</summary>
    public Label? controlsText;

    /// <summary>The diagnostic labels and the frame-rate readout, shown together.</summary>
    public List<Label> diagnostics = [];

    private readonly List<(Button Button, Option Option)> buttons = [];
    private readonly List<(Slider Slider, Label Caption, Option Option)> sliders = [];

    private Preferences Saved => data.Preferences;

    // Changed while a slider moves, saved once it is let go.
    private Preferences Unsaved => new(Services.Settings);

    /// <summary>Makes a button change an option; its caption shows the option's value.</summary>
    public void Bind(Button button, Option option)
    {
        buttons.Add((button, option));
        button.Clicked += () =>
        {
            Change(option);
            ApplyAll();
        };
    }

    /// <summary>Makes a slider set a number; the caption above it shows the value.</summary>
    public void Bind(Slider slider, Label caption, Option option)
    {
        var entry = option == Option.Sensitivity ? Preferences.Sensitivity : Preferences.Fov;
        slider.Min = entry.Min;
        slider.Max = entry.Max;
        slider.Step = option == Option.Sensitivity ? 0.01f : 1f;
        sliders.Add((slider, caption, option));
        slider.Changed += value =>
        {
            if (option == Option.Sensitivity)
            {
                Unsaved.MouseSensitivity = value;
            }
            else
            {
                Unsaved.FieldOfView = value;
            }

            ApplyAll();
        };
        slider.Committed += _ => data.SaveSettings();
    }

    public override void Start() => ApplyAll();

    public override void Update()
    {
        if (Input.IsKeyPressed(Key.F3))
        {
            Saved.ShowDiagnostics = !Saved.ShowDiagnostics;
            ApplyAll();
        }
    }

    /// <summary>Applies every setting to the scene and refreshes every control's caption.</summary>
    public void ApplyAll()
    {
        var prefs = Unsaved;
        desktop?.mouseSensitivity = prefs.MouseSensitivity;
        desktop?.invertLook = prefs.InvertLook;
        camera?.FieldOfView = prefs.FieldOfView;
        if (player is not null)
        {
            player.loadDistance = prefs.ViewDistance;
            player.unloadDistance = prefs.ViewDistance + 8;
        }

        look?.FogDistance = prefs.ViewDistance;
        far?.Distance = prefs.FarView;
        manager?.touchScheme = prefs.TouchScheme;
        controlsText?.Text = ControlKeys.For(prefs.TouchScheme);
        foreach (var label in diagnostics)
        {
            label.Object.SetActive(prefs.ShowDiagnostics);
        }

        var platform = Services.Platform;
        platform.VSync = prefs.FrameLimit == Preferences.VSYNC;
        platform.FrameLimit = int.TryParse(prefs.FrameLimit, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) ? fps : 0;
        canvas?.UserScale = prefs.InterfaceScale;
        AudioSettings.Apply(Services.Settings, Services.Sound);
        foreach (var (button, option) in buttons)
        {
            button.Text = Caption(option, prefs);
        }

        foreach (var (slider, caption, option) in sliders)
        {
            slider.Value = option == Option.Sensitivity ? prefs.MouseSensitivity : prefs.FieldOfView;
            caption.Text = Caption(option, prefs);
        }
    }

    private void Change(Option option)
    {
        var prefs = Saved;
        var settings = Services.Settings;
        switch (option)
        {
            case Option.InvertLook:
                prefs.InvertLook = !prefs.InvertLook;
                break;
            case Option.ViewDistance:
                prefs.ViewDistance = Next(Preferences.ViewDistanceEntry.Steps, prefs.ViewDistance);
                break;
            case Option.FarView:
                prefs.FarView = Next(Preferences.FarViewEntry.Steps, prefs.FarView);
                break;
            case Option.ControlScheme:
                prefs.TouchScheme = !prefs.TouchScheme;
                break;
            case Option.Diagnostics:
                prefs.ShowDiagnostics = !prefs.ShowDiagnostics;
                break;
            case Option.FrameLimit:
                prefs.FrameLimit = Next(FrameLimits, prefs.FrameLimit);
                break;
            case Option.InterfaceScale:
                prefs.InterfaceScale = Next(Scales, prefs.InterfaceScale);
                break;
            case Option.TidyNames:
                prefs.TidyWorldNames = !prefs.TidyWorldNames;
                break;
            case Option.Volume:
                // Each click turns the volume up a step; past 100 % it starts again from silence.
                var next = AudioSettings.Percent(settings) >= 100 ? 0 : AudioSettings.Percent(settings) + AudioSettings.StepPercent;
                AudioSettings.Set(settings, Services.Sound, next, AudioSettings.Muted(settings));
                data.SaveSettings();
                break;
            case Option.Mute:
                AudioSettings.Set(settings, Services.Sound, AudioSettings.Percent(settings), !AudioSettings.Muted(settings));
                data.SaveSettings();
                break;
            case Option.DayCycle:
                if (sky is not null)
                {
                    sky.SetCycling(!sky.Cycling);
                }
                else
                {
                    settings.Set(SkyClock.DAY_CYCLE_SETTING, settings.Get(SkyClock.DAY_CYCLE_SETTING) == "on" ? "off" : "on");
                }

                data.SaveSettings();
                break;
        }
    }

    private string Caption(Option option, Preferences prefs)
    {
        var settings = Services.Settings;
        return option switch
        {
            Option.Sensitivity => "Mouse sensitivity: " + prefs.MouseSensitivity.ToString("0.00", CultureInfo.CurrentCulture) + "° per pixel",
            Option.FieldOfView => "Field of view: " + prefs.FieldOfView.ToString("0", CultureInfo.CurrentCulture) + "°",
            Option.InvertLook => "Invert vertical look: " + (prefs.InvertLook ? "on" : "off"),
            Option.ViewDistance => "View distance: " + prefs.ViewDistance.ToString(CultureInfo.InvariantCulture),
            Option.FarView => "Far view: " + (prefs.FarView == 0 ? "off" : prefs.FarView.ToString(CultureInfo.InvariantCulture)),
            Option.ControlScheme => prefs.TouchScheme ? "Controls: touch (mouse as finger)" : "Controls: mouse and keyboard",
            Option.Diagnostics => "Diagnostics (F3): " + (prefs.ShowDiagnostics ? "shown" : "hidden"),
            Option.FrameLimit => "Frame limit: " + (prefs.FrameLimit is Preferences.VSYNC or Preferences.UNLIMITED ? prefs.FrameLimit : prefs.FrameLimit + " a second"),
            Option.InterfaceScale => "Interface scale: " + (prefs.InterfaceScale * 100f).ToString("0", CultureInfo.InvariantCulture) + " %",
            Option.TidyNames => "World names: " + (prefs.TidyWorldNames ? "trimmed, any case" : "exactly as typed"),
            Option.Volume => AudioSettings.Label(settings),
            Option.Mute => AudioSettings.Muted(settings) ? "Unmute" : "Mute",
            _ => (sky?.Cycling ?? settings.Get(SkyClock.DAY_CYCLE_SETTING) == "on") ? "Day cycle: on (20-minute day)" : "Day cycle: off (always noon)",
        };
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

    /// <summary>What a control of the settings changes.</summary>
    public enum Option
    {
        Sensitivity,
        FieldOfView,
        InvertLook,
        ViewDistance,
        FarView,
        ControlScheme,
        Diagnostics,
        FrameLimit,
        InterfaceScale,
        TidyNames,
        Volume,
        Mute,
        DayCycle,
    }
}
