using System.Globalization;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Storage;

/// <summary>
/// The player's preferences: typed views of the text settings that hold them for the session,
/// and their file, config/settings.json. Reading the file never fails: a member that is missing,
/// of the wrong kind or unknown is logged and the default stands; a number out of range is
/// clamped. Every change goes back to the file at once, through the save given.
/// </summary>
public sealed partial class Preferences(Settings store, Action? save = null)
{
    public const string FILE = StoragePaths.SETTINGS_FILE;

    public static readonly RangeEntry Sensitivity = new("mouseSensitivity", "MouseSensitivity", 0.02f, 1f, 0.15f);
    public static readonly SwitchEntry Invert = new("invertLook", "InvertLook", false);
    public static readonly RangeEntry Fov = new("fieldOfView", "FieldOfView", 50f, 110f, 70f);
    public static readonly StepsEntry ViewDistanceEntry = new("viewDistance", "ViewDistance", SettingLimits.ViewDistances, SettingLimits.ViewDistances[0]);
    public static readonly StepsEntry FarViewEntry = new("farView", "FarView", SettingLimits.FarDistances, SettingLimits.DEFAULT_FAR_DISTANCE);
    public static readonly ChoiceEntry Scheme = new("controlScheme", "ControlScheme", [SettingLimits.DESKTOP, SettingLimits.TOUCH], SettingLimits.DESKTOP);
    public static readonly SwitchEntry Diagnostics = new("showDiagnostics", "ShowDiagnostics", true);
    public static readonly ChoiceEntry FrameLimitEntry = new("frameLimit", "FrameLimit", SettingLimits.FrameLimits, SettingLimits.VSYNC);
    public static readonly RangeEntry Scale = new("interfaceScale", "InterfaceScale", 0.75f, 1.5f, 1f);
    public static readonly StepsEntry VolumeEntry = new("volume", "Volume", SettingLimits.VolumeSteps, SettingLimits.DEFAULT_VOLUME);
    public static readonly SwitchEntry Mute = new("muted", "Muted", false);
    public static readonly SwitchEntry TidyNames = new("tidyWorldNames", "TidyWorldNames", false);
    public static readonly ChoiceEntry DayCycleEntry = new("dayCycle", "DayCycle", ["off", "on"], "off");
    public static readonly SwitchEntry SmoothLightEntry = new("smoothLight", "SmoothLight", true);
    public static readonly ListEntry HotbarSlotsEntry = new("hotbarSlots", "HotbarSlots", SettingLimits.HOTBAR_SLOTS, BlockKinds.IsKnown, string.Join(",", SettingLimits.DefaultHotbar.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture))));
    public static readonly ChoiceEntry WorldTypeEntry = new("worldType", "WorldType", [nameof(World.WorldType.Classic), nameof(World.WorldType.Natural)], nameof(World.WorldType.Classic));
    public static readonly StepsEntry HotbarChosenEntry = new("hotbarChosen", "HotbarChosen", [.. Enumerable.Range(0, SettingLimits.HOTBAR_SLOTS)], 0);

    public static readonly IReadOnlyList<PreferenceEntry> All =
        [Sensitivity, Invert, Fov, ViewDistanceEntry, FarViewEntry, Scheme, Diagnostics, FrameLimitEntry, Scale, TidyNames, VolumeEntry, Mute, DayCycleEntry, SmoothLightEntry, HotbarSlotsEntry, HotbarChosenEntry, WorldTypeEntry, .. ActionKeys.Entries];

    public Settings Store { get; } = store;

    public float MouseSensitivity
    {
        get => Float(Sensitivity);
        set => Set(Sensitivity, value.ToString("R", CultureInfo.InvariantCulture));
    }

    public bool InvertLook
    {
        get => Bool(Invert);
        set => Set(Invert, value ? "true" : "false");
    }

    public float FieldOfView
    {
        get => Float(Fov);
        set => Set(Fov, value.ToString("R", CultureInfo.InvariantCulture));
    }

    public int ViewDistance
    {
        get => Int(ViewDistanceEntry);
        set => Set(ViewDistanceEntry, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>How far the low-detail horizon reaches, in units; 0 is off.</summary>
    public int FarView
    {
        get => Int(FarViewEntry);
        set => Set(FarViewEntry, value.ToString(CultureInfo.InvariantCulture));
    }

    public bool TouchScheme
    {
        get => Text(Scheme) == SettingLimits.TOUCH;
        set => Set(Scheme, value ? SettingLimits.TOUCH : SettingLimits.DESKTOP);
    }

    public bool ShowDiagnostics
    {
        get => Bool(Diagnostics);
        set => Set(Diagnostics, value ? "true" : "false");
    }

    /// <summary>"vsync", a number of frames a second, or "unlimited".</summary>
    public string FrameLimit
    {
        get => Text(FrameLimitEntry);
        set => Set(FrameLimitEntry, value);
    }

    public float InterfaceScale
    {
        get => Float(Scale);
        set => Set(Scale, value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>New world names lose white space at either end, and one of only spaces or equal to another but for case is refused.</summary>
    public bool TidyWorldNames
    {
        get => Bool(TidyNames);
        set => Set(TidyNames, value ? "true" : "false");
    }

    /// <summary>Sound volume in per cent, one of the steps of ten.</summary>
    public int Volume
    {
        get => Int(VolumeEntry);
        set => Set(VolumeEntry, value.ToString(CultureInfo.InvariantCulture));
    }

    public bool Muted
    {
        get => Bool(Mute);
        set => Set(Mute, value ? "true" : "false");
    }

    /// <summary>Whether the day runs; off keeps it at noon.</summary>
    public bool SmoothLight
    {
        get => Bool(SmoothLightEntry);
        set => Set(SmoothLightEntry, value ? "true" : "false");
    }

    public bool DayCycle
    {
        get => Text(DayCycleEntry) == "on";
        set => Set(DayCycleEntry, value ? "on" : "off");
    }

    /// <summary>The block code in each hotbar slot.</summary>
    public int[] HotbarSlots
    {
        get => [.. Text(HotbarSlotsEntry).Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))];
        set => Set(HotbarSlotsEntry, string.Join(",", value.Select(c => c.ToString(CultureInfo.InvariantCulture))));
    }

    public int HotbarChosen
    {
        get => Int(HotbarChosenEntry);
        set => Set(HotbarChosenEntry, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The type the new-world form offers first: the last one chosen.</summary>
    public WorldType WorldType
    {
        get => Data.ParseWorldType(Text(WorldTypeEntry)) ?? WorldType.Classic;
        set => Set(WorldTypeEntry, value.ToString());
    }

    /// <summary>Any setting's text in its normal form; one set is normalized first.</summary>
    public string this[PreferenceEntry entry]
    {
        get => Text(entry);
        set => Set(entry, value);
    }

    private string Text(PreferenceEntry entry) => entry.Normalize(Store.Get(entry.Key));

    private float Float(PreferenceEntry entry) => float.Parse(Text(entry), CultureInfo.InvariantCulture);

    private int Int(PreferenceEntry entry) => int.Parse(Text(entry), CultureInfo.InvariantCulture);

    private bool Bool(PreferenceEntry entry) => Text(entry) == "true";

    private void Set(PreferenceEntry entry, string text)
    {
        var normal = entry.Normalize(text);
        if (Store.Get(entry.Key) == normal)
        {
            return;
        }

        Store.Set(entry.Key, normal);
        save?.Invoke();
    }
}
