using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Cubestead.Storage;

/// <summary>Which names a world may have, and the name under which a new world is put together.</summary>
public static class WorldNames
{
    // A noncharacter: Unicode keeps these for a program's own use and world names may not hold
    // them, so no world can ever be named like a staging folder.
    private const char StagingMark = '\uFDD0';

    /// <summary>
    /// A name must name one folder directly inside the worlds folder. Control characters are
    /// refused too: the file system may take them, but such a folder cannot be shown or typed.
    /// So is half a surrogate pair: no folder name can hold it, so the folder would be made
    /// under another name than the world's. Noncharacters are kept for staging folders.
    /// </summary>
    public static bool IsUsable(string name)
    {
        if (name is "" or "." or "..")
        {
            return false;
        }

        var rest = name.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != OperationStatus.Done)
            {
                return false;
            }

            if (rune.Value is '/' or '\\' || Rune.IsControl(rune) || IsNoncharacter(rune.Value))
            {
                return false;
            }

            rest = rest[used..];
        }

        return true;
    }

    /// <summary>The name a typed name stands for: white space at either end does not count.</summary>
    public static string Tidy(string typed) => typed.Trim();

    /// <summary>Typed, but only white space: no name a list could show.</summary>
    public static bool IsBlank(string typed) => typed.Length > 0 && Tidy(typed).Length == 0;

    /// <summary>
    /// Two names that differ only in letter case name one folder on the file systems of two of
    /// the three desktop systems, so they count as the same world everywhere.
    /// </summary>
    public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>True for a folder of the worlds folder that holds a world being created or deleted, not a world.</summary>
    public static bool IsStaging(string folderName) => folderName.Length > 0 && folderName[0] == StagingMark;

    /// <summary>A fresh staging folder name, different on every call.</summary>
    internal static string NewStagingName() =>
        StagingMark + "new-world-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>A fresh name for a world on its way out: renamed to it, the world leaves the list whole.</summary>
    internal static string NewDeletedName() =>
        StagingMark + "deleted-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static bool IsNoncharacter(int value) =>
        value is >= 0xFDD0 and <= 0xFDEF || (value & 0xFFFE) == 0xFFFE;
}
