/*
 * Ties each preference to the caption its control shows and to the effect it has on the scene a
 * SettingsMenu holds. SettingsMenu.ApplyAll runs the rows in list order at start and again after a
 * change to any one of them, so each effect has to be harmless when its own value is unchanged.
 * Effects skip scene parts that are null, which lets the same rows serve the menu and the world.
 * The rows keep no setting values: captions and effects read them from the Preferences passed in.
 */
using System.Globalization;
using Cubestead.Presence;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>Every option the settings and pause screens offer, each with its caption and its effect.</summary>
public static class SettingRows
{
    /// <summary>
    /// The culture matters only for the caption; SettingsMenu stores the slider's number in the
    /// invariant culture.
    /// </summary>
    public static readonly SettingRow Sensitivity = new(
        Preferences.Sensitivity,
        p => "Mouse sensitivity: " + p.MouseSensitivity.ToString("0.00", CultureInfo.CurrentCulture) + "° per pixel",
        (m, p) => m.desktop?.mouseSensitivity = p.MouseSensitivity)
    {
        SliderStep = 0.01f,
    };

    public static readonly SettingRow FieldOfView = new(
        Preferences.Fov,
        p => "Field of view: " + p.FieldOfView.ToString("0", CultureInfo.CurrentCulture) + "°",
        (m, p) => m.camera?.FieldOfView = p.FieldOfView)
    {
        SliderStep = 1f,
    };

    public static readonly SettingRow InvertLook = new(
        Preferences.Invert,
        p => "Invert vertical look: " + (p.InvertLook ? "on" : "off"),
        (m, p) => m.desktop?.invertLook = p.InvertLook);

    public static readonly SettingRow ViewDistance = new(
        Preferences.ViewDistanceEntry,
        p => "View distance: " + p.ViewDistance.ToString(CultureInfo.InvariantCulture),
        (m, p) =>
        {
            if (m.player is not null)
            {
                m.player.loadDistance = p.ViewDistance;
                // The margin keeps what was just loaded at the edge from being out of range at
                // once: a view distance of 64 gives an unload distance of 72.
                m.player.unloadDistance = p.ViewDistance + 8;
            }

            m.look?.FogDistance = p.ViewDistance;
        });

    /// <summary>
    /// Zero is only worded as "off"; the effect still hands the 0 to the far terrain.
    /// </summary>
    public static readonly SettingRow FarView = new(
        Preferences.FarViewEntry,
        p => "Far view: " + (p.FarView == 0 ? "off" : p.FarView.ToString(CultureInfo.InvariantCulture)),
        (m, p) => m.far?.Distance = p.FarView);

    public static readonly SettingRow ControlScheme = new(
        Preferences.Scheme,
        p => p.TouchScheme ? "Controls: touch (mouse as finger)" : "Controls: mouse and keyboard",
        (m, p) =>
        {
            m.manager?.touchScheme = p.TouchScheme;
            // Built again on each apply, because the text depends on the key bindings in the
            // preferences as well as on the scheme.
            m.controlsText?.Text = ControlKeys.For(p.TouchScheme, p);
        });

    public static readonly SettingRow Diagnostics = new(
        Preferences.Diagnostics,
        p => "Diagnostics (F3): " + (p.ShowDiagnostics ? "shown" : "hidden"),
        (m, p) =>
        {
            foreach (var label in m.diagnostics)
            {
                label.Object.SetActive(p.ShowDiagnostics);
            }
        });

    public static readonly SettingRow FrameLimit = new(
        Preferences.FrameLimitEntry,
        p => "Frame limit: " + (p.FrameLimit is SettingLimits.VSYNC or SettingLimits.UNLIMITED ? p.FrameLimit : p.FrameLimit + " a second"),
        (m, p) =>
        {
            var platform = m.Services.Platform;
            platform.VSync = p.FrameLimit == SettingLimits.VSYNC;
            // Text that is not a whole number gives 0, while "60" turns VSync off and sets 60.
            platform.FrameLimit = int.TryParse(p.FrameLimit, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) ? fps : 0;
        });

    /// <summary>
    /// The steps are written in the invariant round-trip form because SettingRow.Next compares
    /// texts exactly; a stored text in another form would jump to the first step. A scale of 1.25
    /// is stepped as "1.25" and captioned "125 %".
    /// </summary>
    public static readonly SettingRow InterfaceScale = new(
        Preferences.Scale,
        p => "Interface scale: " + (p.InterfaceScale * 100f).ToString("0", CultureInfo.InvariantCulture) + " %",
        (m, p) => m.canvas?.UserScale = p.InterfaceScale)
    {
        Steps = [.. SettingLimits.InterfaceScales.Select(s => s.ToString("R", CultureInfo.InvariantCulture))],
    };

    public static readonly SettingRow TidyNames = new(
        Preferences.TidyNames,
        p => "World names: " + (p.TidyWorldNames ? "trimmed, any case" : "exactly as typed"),
        // Read when a world is named, so there is nothing to apply.
        static (_, _) => { });

    public static readonly SettingRow Volume = new(
        Preferences.VolumeEntry,
        p => "Volume: " + p.Volume.ToString(CultureInfo.InvariantCulture) + (p.Muted ? " % (muted)" : " %"),
        (m, p) => AudioSettings.Apply(p, m.Services.Sound))
    {
        SliderStep = 10f,
    };

    /// <summary>
    /// The caption names what a click will do, not the present state. The effect is the same call
    /// as Volume's, as the sound depends on both settings.
    /// </summary>
    public static readonly SettingRow Mute = new(
        Preferences.Mute,
        p => p.Muted ? "Unmute" : "Mute",
        (m, p) => AudioSettings.Apply(p, m.Services.Sound));

    public static readonly SettingRow DayCycle = new(
        Preferences.DayCycleEntry,
        p => p.DayCycle ? "Day cycle: on (20-minute day)" : "Day cycle: off (always noon)",
        (m, p) =>
        {
            // Applying any other setting comes through here too, so the clock is touched only when
            // its state differs.
            if (m.sky is not null && m.sky.Cycling != p.DayCycle)
            {
                m.sky.SetCycling(p.DayCycle);
            }
        });

    public static readonly SettingRow SmoothLight = new(
        Preferences.SmoothLightEntry,
        p => "Smooth light: " + (p.SmoothLight ? "on" : "off"),
        (m, p) => m.look?.SmoothLight = p.SmoothLight);

    /// <summary>
    /// Has to stay below the rows: static fields are initialised in textual order, so a row
    /// declared further down would be null here. ApplyAll reaches only the rows listed, so a new
    /// one must be added.
    /// </summary>
    public static readonly IReadOnlyList<SettingRow> All =
        [Sensitivity, FieldOfView, InvertLook, ViewDistance, FarView, ControlScheme, Diagnostics, FrameLimit, InterfaceScale, TidyNames, Volume, Mute, DayCycle, SmoothLight];
}
