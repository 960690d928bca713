using System.Globalization;

namespace Cubestead.Control;

/// <summary>Screenshot file names: the local date and time to the second, and a suffix when a name is taken.</summary>
public static class ScreenshotNames
{
    /// <summary>The first free name for a moment: 2026-01-31_14-05-09.png, then 2026-01-31_14-05-09_2.png and on.</summary>
    public static string Next(DateTime local, Func<string, bool> taken)
    {
        var stem = local.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var name = stem + ".png";
        for (var n = 2; taken(name); n++)
        {
            name = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
        }

        return name;
    }
}
