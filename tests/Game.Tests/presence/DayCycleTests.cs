/*
 * Checks the day cycle as plain functions of a time of day, where 0 is midnight and 0.5 is noon.
 * Light, sky colours, stars and sun direction are each read at chosen times, mostly against
 * ranges, so shades can be tuned without breaking the tests. Advance is checked apart from them,
 * for the length of a day and the wrap at its end.
 */
using Cubestead.Presence;

namespace Cubestead.Game.Tests.Presence;

public sealed class DayCycleTests
{
    /// <summary>
    /// Rows with equal bounds fix the value to within 0.0001; the others leave room for the shape
    /// of the ramp at dawn and dusk.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0.20f, 0.20f)] // midnight
    [InlineData(0.20f, 0.20f, 0.20f)] // before dawn
    [InlineData(0.25f, 0.45f, 0.60f)] // sunrise
    [InlineData(0.27f, 0.70f, 0.90f)] // early morning
    [InlineData(0.30f, 1.00f, 1.00f)] // morning
    [InlineData(0.50f, 1.00f, 1.00f)] // noon
    [InlineData(0.73f, 0.70f, 0.90f)] // late afternoon
    [InlineData(0.75f, 0.45f, 0.60f)] // sunset
    [InlineData(0.90f, 0.20f, 0.20f)] // night
    public void The_light_follows_the_sun(float timeOfDay, float atLeast, float atMost)
    {
        var light = DayCycle.LightLevel(timeOfDay);
        Assert.InRange(light, atLeast - 1e-4f, atMost + 1e-4f);
        // LightLevel and the full look from At must agree exactly, whichever of them a caller
        // uses.
        Assert.Equal(light, DayCycle.At(timeOfDay).Light);
    }

    [Fact]
    public void The_morning_brightens_steadily_and_the_sky_turns_dark_with_stars_at_night()
    {
        for (var t = 0.2f; t < 0.5f; t += 0.01f)
        {
            // Equal neighbours pass, so the light may level off at its lowest and highest values
            // but may not dip.
            Assert.True(DayCycle.LightLevel(t + 0.01f) >= DayCycle.LightLevel(t), "at " + t);
        }

        var noon = DayCycle.At(DayCycle.NOON);
        var night = DayCycle.At(0f);
        var dusk = DayCycle.At(0.75f);
        Assert.Equal(0f, noon.Stars);
        Assert.Equal(1f, night.Stars);
        Assert.True(night.SkyTop.Length() < 0.2f * noon.SkyTop.Length());
        // Dusk reddens the horizon: more red than blue, unlike noon.
        Assert.True(dusk.SkyHorizon.X > dusk.SkyHorizon.Z && noon.SkyHorizon.X < noon.SkyHorizon.Z);
        Assert.True(noon.SunDirection.Y > 0.5f && night.SunDirection.Y < -0.5f);
    }

    // East is +x (walking east raises x); the direction points at the sun.
    [Theory]
    [InlineData(0.25f, 1f)] // sunrise
    [InlineData(0.30f, 1f)] // morning
    [InlineData(0.40f, 1f)] // late morning
    [InlineData(0.60f, -1f)] // early afternoon
    [InlineData(0.70f, -1f)] // evening
    [InlineData(0.75f, -1f)] // sunset
    public void The_sun_stands_in_the_east_in_the_morning_and_in_the_west_in_the_evening(float timeOfDay, float east)
    {
        var sun = DayCycle.SunDirection(timeOfDay);

        // Multiplying by the expected sign lets one check serve both halves of the day: an x of
        // -0.8 in the evening becomes 0.8.
        Assert.True(sun.X * east > 0.5f, "x of the sun at " + timeOfDay + ": " + sun.X);
        // At sunrise and sunset the sun is on the horizon, where rounding may leave y just below
        // zero.
        Assert.True(sun.Y > -1e-4f, "the sun is up at " + timeOfDay);
    }

    /// <summary>
    /// A day is 1200 seconds. From 0.9, 240 seconds add 0.2 and 1.1 wraps to 0.1; from 0.1, -240
    /// seconds give -0.1, which wraps to 0.9. Reaching 1 exactly gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 600f, 0.0f)]
    [InlineData(0.5f, 300f, 0.75f)]
    [InlineData(0.9f, 240f, 0.1f)]
    [InlineData(0.1f, -240f, 0.9f)]
    public void A_day_lasts_twenty_minutes_and_wraps(float start, float seconds, float expected)
    {
        Assert.Equal(expected, DayCycle.Advance(start, seconds), 4);
    }
}
