/*
 * Holds constants whose texts match the literals Preferences gives its entries, which repeat them,
 * so a rename must change both.
 */
namespace Cubestead.Storage;

/// <summary>The preferences' file and the names of the text settings that hold them for a session.</summary>
public static class SettingKeys
{
    /// <summary>
    /// Same text as StoragePaths.SETTINGS_FILE, the one Preferences.FILE takes.
    /// </summary>
    public const string FILE = "/config/settings.json";

    /// <summary>
    /// The file's member differs in its first letter: mouseSensitivity.
    /// </summary>
    public const string MOUSE_SENSITIVITY = "MouseSensitivity";
    public const string INVERT_LOOK = "InvertLook";
    public const string FIELD_OF_VIEW = "FieldOfView";
    public const string VIEW_DISTANCE = "ViewDistance";
    public const string FAR_VIEW = "FarView";
    public const string CONTROL_SCHEME = "ControlScheme";
    public const string SHOW_DIAGNOSTICS = "ShowDiagnostics";
    public const string FRAME_LIMIT = "FrameLimit";
    public const string INTERFACE_SCALE = "InterfaceScale";
    public const string VOLUME = "Volume";
    public const string MUTED = "Muted";
    public const string TIDY_WORLD_NAMES = "TidyWorldNames";
    public const string DAY_CYCLE = "DayCycle";
    /// <summary>
    /// One text holds all nine slots, as block codes joined by commas.
    /// </summary>
    public const string HOTBAR_SLOTS = "HotbarSlots";
    /// <summary>
    /// A slot index from 0 to 8, stored as text.
    /// </summary>
    public const string HOTBAR_CHOSEN = "HotbarChosen";
}
