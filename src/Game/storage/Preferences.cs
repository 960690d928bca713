using System.Globalization;
using System.Text.Json;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Storage;

/// <summary>
/// The player's preferences: typed views of the text settings that hold them for the session,
/// and their file, config/settings.json. Reading the file never fails: a member that is missing,
/// of the wrong kind or unknown is logged and the default stands; a number out of range is
/// clamped. Every change goes back to the file at once, through the save given.
/// </summary>
public sealed class Preferences(Settings store, Action? save = null)
{
    public const string FILE = "/config/settings.json";

    public const string VSYNC = "vsync";
    public const string UNLIMITED = "unlimited";
    public const string DESKTOP = "desktop";
    public const string TOUCH = "touch";

    public static readonly RangeEntry Sensitivity = new("mouseSensitivity", "MouseSensitivity", 0.02f, 1f, 0.15f);
    public static readonly SwitchEntry Invert = new("invertLook", "InvertLook", false);
    public static readonly RangeEntry Fov = new("fieldOfView", "FieldOfView", 50f, 110f, 70f);
    public static readonly StepsEntry ViewDistanceEntry = new("viewDistance", GameScene.VIEW_DISTANCE_SETTING, GameScene.ViewDistances, GameScene.ViewDistances[0]);
    public static readonly StepsEntry FarViewEntry = new("farView", FarTerrain.FAR_VIEW_SETTING, FarTerrain.Distances, FarTerrain.DEFAULT_DISTANCE);
    public static readonly ChoiceEntry Scheme = new("controlScheme", GameScene.CONTROL_SCHEME_SETTING, [DESKTOP, TOUCH], DESKTOP);
    public static readonly SwitchEntry Diagnostics = new("showDiagnostics", "ShowDiagnostics", true);
    public static readonly ChoiceEntry FrameLimitEntry = new("frameLimit", "FrameLimit", [VSYNC, "30", "60", "120", "144", UNLIMITED], VSYNC);
    public static readonly RangeEntry Scale = new("interfaceScale", "InterfaceScale", 0.75f, 1.5f, 1f);
    public static readonly StepsEntry VolumeEntry = new("volume", "Volume", [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100], 80);
    public static readonly SwitchEntry Mute = new("muted", "Muted", false);
    public static readonly SwitchEntry TidyNames = new("tidyWorldNames", "TidyWorldNames", false);
    public static readonly ChoiceEntry DayCycleEntry = new("dayCycle", "DayCycle", ["off", "on"], "off");
    public static readonly ListEntry HotbarSlots = new("hotbarSlots", Hotbar.SLOTS_SETTING, Hotbar.SLOTS, BlockKinds.IsKnown, string.Join(",", Hotbar.DefaultSlots.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture))));
    public static readonly StepsEntry HotbarChosen = new("hotbarChosen", Hotbar.CHOSEN_SETTING, [.. Enumerable.Range(0, Hotbar.SLOTS)], 0);

    public static readonly IReadOnlyList<PreferenceEntry> All =
        [Sensitivity, Invert, Fov, ViewDistanceEntry, FarViewEntry, Scheme, Diagnostics, FrameLimitEntry, Scale, TidyNames, VolumeEntry, Mute, DayCycleEntry, HotbarSlots, HotbarChosen];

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
        get => Text(Scheme) == TOUCH;
        set => Set(Scheme, value ? TOUCH : DESKTOP);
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

    /// <summary>Reads settings.json's text into the store; what cannot be used is logged and left out, so its default stands.</summary>
    public static void Load(Settings store, string text, Log log)
    {
        if (text.Length == 0)
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            log.Write("settings.json is not readable JSON (" + error.Message + "); every setting is at its default");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Write("settings.json does not hold an object; every setting is at its default");
                return;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                var entry = All.FirstOrDefault(e => e.Member == member.Name);
                if (entry is null)
                {
                    log.Write("settings.json: ignored unknown member \"" + member.Name + "\"");
                    continue;
                }

                var read = entry.Read(member.Value, out var note);
                if (read is null)
                {
                    log.Write("settings.json: ignored \"" + entry.Member + "\" (" + note + "); kept the default " + entry.Default);
                    continue;
                }

                if (note is not null)
                {
                    log.Write("settings.json: \"" + entry.Member + "\" " + note);
                }

                store.Set(entry.Key, read);
            }
        }
    }

    /// <summary>The file's text for what the store holds, one member a line for a person to read.</summary>
    public static byte[] Serialize(Settings store)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var entry in All)
            {
                entry.Write(writer, store.GetOrEmpty(entry.Key));
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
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
