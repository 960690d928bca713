using System.Globalization;

namespace Cubestead.Storage;

/// <summary>Folder names Windows will not make, or makes under another name; the rule holds everywhere, only Windows applies it.</summary>
public static class WindowsNames
{
    private const string Forbidden = "<>:\"/\\|?*";

    private static readonly string[] Devices = ["CON", "PRN", "AUX", "NUL"];

    public const string FORBIDDEN_CHARACTER = "Windows does not allow the character {0} in a folder name!";
    public const string RESERVED_NAME = "Windows keeps the name {0} for a device: choose another!";
    public const string ENDS_WITH_DOT_OR_SPACE = "A folder name on Windows cannot end with a dot or a space!";

    /// <summary>Why Windows cannot have a folder of this name, or null when it can.</summary>
    public static string? Refusal(string name)
    {
        var bad = name.IndexOfAny(Forbidden.ToCharArray());
        if (bad >= 0)
        {
            return string.Format(CultureInfo.InvariantCulture, FORBIDDEN_CHARACTER, "\"" + name[bad] + "\"");
        }

        // Windows drops a dot or space at the end, so the folder would not bear the world's name.
        if (name.Length > 0 && name[^1] is '.' or ' ')
        {
            return ENDS_WITH_DOT_OR_SPACE;
        }

        var device = Device(name);
        return device is null ? null : string.Format(CultureInfo.InvariantCulture, RESERVED_NAME, device);
    }

    // A device name stays one with an extension after it ("nul.txt") and in any letter case.
    private static string? Device(string name)
    {
        var dot = name.IndexOf('.');
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        if (Devices.Any(d => string.Equals(d, stem, StringComparison.OrdinalIgnoreCase)))
        {
            return stem;
        }

        var numbered = stem.Length == 4
            && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && (stem[3] is >= '1' and <= '9' or '¹' or '²' or '³');
        return numbered ? stem : null;
    }
}
