using Cubestead.World;

namespace Cubestead.Storage;

/// <summary>The values the preferences may take, shared by the file, the screens and what they set.</summary>
public static class SettingLimits
{
    /// <summary>Load distances offered; the keep distance is 8 units more.</summary>
    public static readonly int[] ViewDistances = [16, 32, 48, 64];

    /// <summary>Far view distances offered, in blocks; 0 is off.</summary>
    public static readonly int[] FarDistances = [0, 128, 256, 512, 1024];

    public const int DEFAULT_FAR_DISTANCE = 256;

    public const string VSYNC = "vsync";
    public const string UNLIMITED = "unlimited";
    public static readonly string[] FrameLimits = [VSYNC, "30", "60", "120", "144", UNLIMITED];

    public const string DESKTOP = "desktop";
    public const string TOUCH = "touch";

    // A larger interface would not leave the settings screen room on the smallest window.
    public static readonly float[] InterfaceScales = [0.75f, 1f, 1.25f];

    /// <summary>Volume in per cent, a click a step.</summary>
    public static readonly int[] VolumeSteps = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];

    public const int DEFAULT_VOLUME = 80;

    public const int HOTBAR_SLOTS = 9;

    public static readonly BlockType[] DefaultHotbar =
    [
        BlockType.Stone,
        BlockType.Cobblestone,
        BlockType.Planks,
        BlockType.Log,
        BlockType.Brick,
        BlockType.Glass,
        BlockType.Wool,
        BlockType.Sand,
        BlockType.Grass,
    ];
}
