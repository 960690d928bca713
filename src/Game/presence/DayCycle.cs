using System.Numerics;

namespace Cubestead.Presence;

/// <summary>The sky and the light at one time of day.</summary>
public readonly record struct DaySky(Vector3 SunDirection, float Light, Vector3 LightColour, Vector3 SkyTop, Vector3 SkyHorizon, Vector3 CloudColour, float Stars);

/// <summary>
/// The day as a function of its time, from 0 (midnight) through 0.25 (sunrise) and 0.5 (noon) to
/// 0.75 (sunset). The sun climbs in the east (+x) and stands high in the south at noon; light and
/// sky follow its height, with a warm dusk around the horizon and stars once it has set.
/// </summary>
public static class DayCycle
{
    /// <summary>Seconds of game time in one day when the cycle runs.</summary>
    public const float DAY_SECONDS = 20f * 60f;

    public const float NOON = 0.5f;

    /// <summary>The light that remains on a moonless night.</summary>
    public const float NightLight = 0.2f;

    private static readonly Vector3 DayTop = new(0.33f, 0.55f, 0.90f);
    private static readonly Vector3 DayHorizon = new(0.72f, 0.84f, 0.96f);
    private static readonly Vector3 NightTop = new(0.015f, 0.025f, 0.07f);
    private static readonly Vector3 NightHorizon = new(0.05f, 0.07f, 0.13f);
    private static readonly Vector3 DuskTop = new(0.26f, 0.28f, 0.52f);
    private static readonly Vector3 DuskHorizon = new(0.96f, 0.56f, 0.30f);

    /// <summary>The time of day after some seconds of a running cycle, wrapped to [0, 1).</summary>
    public static float Advance(float timeOfDay, float seconds)
    {
        var t = (timeOfDay + (seconds / DAY_SECONDS)) % 1f;
        return t < 0f ? t + 1f : t;
    }

    public static Vector3 SunDirection(float timeOfDay)
    {
        var angle = 2f * MathF.PI * (timeOfDay - 0.25f);
        return Vector3.Normalize(new Vector3(MathF.Cos(angle), 0.7f * MathF.Sin(angle), (0.7f * MathF.Max(MathF.Sin(angle), 0f)) + 0.15f));
    }

    /// <summary>Light on the world: 1 while the sun stands well up, <see cref="NightLight"/> once it is down.</summary>
    public static float LightLevel(float timeOfDay) => NightLight + ((1f - NightLight) * Daylight(SunDirection(timeOfDay).Y));

    public static DaySky At(float timeOfDay)
    {
        var sun = SunDirection(timeOfDay);
        var day = Daylight(sun.Y);
        // Dusk colours peak with the sun at the horizon and are gone a little above and below it.
        var dusk = MathF.Exp(-(sun.Y * sun.Y) / (2f * 0.12f * 0.12f));
        var top = Vector3.Lerp(Vector3.Lerp(NightTop, DayTop, day), DuskTop, dusk * 0.5f);
        var horizon = Vector3.Lerp(Vector3.Lerp(NightHorizon, DayHorizon, day), DuskHorizon, dusk * 0.75f);
        var level = NightLight + ((1f - NightLight) * day);
        var tint = Vector3.Lerp(new Vector3(0.72f, 0.80f, 1f), Vector3.One, day);
        tint = Vector3.Lerp(tint, new Vector3(1f, 0.82f, 0.66f), dusk * 0.6f);
        var clouds = Vector3.Lerp(new Vector3(0.97f, 0.98f, 1f), new Vector3(1f, 0.72f, 0.55f), dusk * 0.7f);
        var stars = 1f - Smooth(-0.2f, 0.04f, sun.Y);
        return new DaySky(sun, level, tint * level, top, horizon, clouds, stars);
    }

    private static float Daylight(float elevation) => Smooth(-0.15f, 0.2f, elevation);

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
