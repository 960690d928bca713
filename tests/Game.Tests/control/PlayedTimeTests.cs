using System.Globalization;
using Cubestead.Control;

namespace Cubestead.Game.Tests.Control;

public sealed class PlayedTimeTests
{
    private static readonly DateTime Now = new(2026, 12, 27, 9, 0, 0);

    // Some ICU versions put a narrow space before AM/PM; the form, not the space, is what counts.
    [Theory]
    [InlineData("en-GB", 2026, "26 Dec 15:58")]
    [InlineData("en-US", 2026, "Dec 26 3:58 PM")]
    [InlineData("de-DE", 2026, "26. Dez. 15:58")]
    [InlineData("ja-JP", 2026, "12月26日 15:58")]
    [InlineData("en-GB", 2025, "26/12/2025")]
    [InlineData("en-US", 2025, "12/26/2025")]
    public void The_last_play_reads_short_in_the_players_own_language_and_clock(string culture, int year, string expected)
    {
        var shown = PlayedTime.Short(new DateTime(year, 12, 26, 15, 58, 0), Now, new CultureInfo(culture));

        Assert.Equal(expected, shown.Replace('\u202F', ' '));
    }
}
