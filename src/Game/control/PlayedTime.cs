using System.Globalization;

namespace Cubestead.Control;

/// <summary>When a world was last played, short enough for its row: day, short month and time in the player's own format.</summary>
public static class PlayedTime
{
    /// <summary>"26 Dec 15:58" (or the culture's order and clock) this year; the culture's short date for another year.</summary>
    public static string Short(DateTime local, DateTime localNow, CultureInfo culture)
    {
        var format = culture.DateTimeFormat;
        if (local.Year != localNow.Year)
        {
            return local.ToString(format.ShortDatePattern, culture);
        }

        // The culture's day-and-month order with the month's short name.
        var dayMonth = format.MonthDayPattern.Replace("MMMM", "MMM", StringComparison.Ordinal);
        return local.ToString(dayMonth + " " + format.ShortTimePattern, culture);
    }
}
