using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Presence;

/// <summary>
/// Runs the day on the world's look: with the cycle on, the time of day advances with game time
/// (a 20-minute day, standing still while paused); with it off, it stays at noon. The clouds
/// drift with the wind either way. The time of day is kept in the settings for the session.
/// </summary>
public sealed class SkyClock : Behaviour
{
    public const string TIME_OF_DAY_SETTING = "TimeOfDay";

    /// <summary>Wind over the cloud layer, units per second.</summary>
    private static readonly Vector2 Wind = new(1.6f, 0.7f);

    public RenderSettings look = null!;

    public float TimeOfDay { get; private set; } = DayCycle.NOON;

    public bool Cycling { get; private set; }

    public override void Start()
    {
        Cycling = new Preferences(Services.Settings).DayCycle;
        if (Cycling && float.TryParse(Services.Settings.Get(TIME_OF_DAY_SETTING), NumberStyles.Float, CultureInfo.InvariantCulture, out var kept))
        {
            TimeOfDay = DayCycle.Advance(kept, 0f);
        }

        Apply();
    }

    /// <summary>Turns the cycle on (from the current time) or off (back to noon), for this session.</summary>
    public void SetCycling(bool on)
    {
        Cycling = on;
        if (!on)
        {
            TimeOfDay = DayCycle.NOON;
        }

        new Preferences(Services.Settings).DayCycle = on;
        Apply();
    }

    /// <summary>Sets the time of day at once (0 midnight, 0.5 noon); it holds only while the cycle runs.</summary>
    public void SetTime(float timeOfDay)
    {
        TimeOfDay = DayCycle.Advance(timeOfDay, 0f);
        Apply();
    }

    public override void Update()
    {
        var step = Clock.FrameTime;
        if (step == 0f)
        {
            return;
        }

        if (Cycling)
        {
            TimeOfDay = DayCycle.Advance(TimeOfDay, step);
        }

        look.Sky.CloudOffset += Wind * step;
        Apply();
    }

    private void Apply()
    {
        var sky = DayCycle.At(Cycling ? TimeOfDay : DayCycle.NOON);
        look.SkyTop = sky.SkyTop;
        look.SkyHorizon = sky.SkyHorizon;
        look.Sky.SunDirection = sky.SunDirection;
        look.Sky.Light = sky.LightColour;
        look.Sky.Stars = sky.Stars;
        look.Sky.CloudColour = sky.CloudColour * sky.Light;
    }

    protected override void OnDestroyed() =>
        Services.Settings.Set(TIME_OF_DAY_SETTING, TimeOfDay.ToString("R", CultureInfo.InvariantCulture));
}
