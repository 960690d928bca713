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

    private readonly List<(Button Button, SettingRow Row)> buttons = [];
    private readonly List<(Slider Slider, Label Caption, SettingRow Row)> sliders = [];

    private Preferences Saved => data.Preferences;

    // Changed while a slider moves, saved once it is let go.
    private Preferences Unsaved => new(Services.Settings);

    /// <summary>Makes a button step its row's setting; its caption shows the value.</summary>
    public void Bind(Button button, SettingRow row)
    {
        buttons.Add((button, row));
        button.Clicked += () => Step(row);
    }

    /// <summary>Makes a slider set its row's number; the caption above it shows the value.</summary>
    public void Bind(Slider slider, Label caption, SettingRow row)
    {
        var (min, max) = row.SliderRange ?? throw new ArgumentException("a slider needs a number within a range", nameof(row));
        slider.Min = min;
        slider.Max = max;
        slider.Step = row.SliderStep;
        sliders.Add((slider, caption, row));
        slider.Changed += value =>
        {
            Unsaved[row.Entry] = value.ToString("R", CultureInfo.InvariantCulture);
            ApplyAll();
        };
        slider.Committed += _ => data.SaveSettings();
    }

    public override void Start() => ApplyAll();

    public override void Update()
    {
        if (Input.IsKeyPressed(Key.F3))
        {
            Step(SettingRows.Diagnostics);
        }
    }

    /// <summary>Applies every setting to the scene and refreshes every control's caption.</summary>
    public void ApplyAll()
    {
        var prefs = Unsaved;
        desktop?.keys.Load(prefs);
        foreach (var row in SettingRows.All)
        {
            row.Apply(this, prefs);
        }

        foreach (var (button, row) in buttons)
        {
            button.Text = row.Caption(prefs);
        }

        foreach (var (slider, caption, row) in sliders)
        {
            slider.Value = float.Parse(prefs[row.Entry], CultureInfo.InvariantCulture);
            caption.Text = row.Caption(prefs);
        }
    }

    private void Step(SettingRow row)
    {
        var prefs = Saved;
        prefs[row.Entry] = row.Next(prefs[row.Entry]);
        ApplyAll();
    }
}
