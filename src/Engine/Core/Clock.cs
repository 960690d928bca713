namespace Cubestead.Engine;

/// <summary>
/// Game time. Frame time is the real step times the scale, capped so that a stall never
/// becomes a teleport.
/// </summary>
public sealed class Clock
{
    public const float MaxFrameTime = 1f / 3f;

    private double time;

    /// <summary>Game time in seconds since the clock began.</summary>
    public float Time => (float)time;

    /// <summary>Game time in double precision, for schedulers that compare many small steps.</summary>
    public double PreciseTime => time;

    /// <summary>Game time that passed in the current frame.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real time that passed in the current frame, unscaled.</summary>
    public float RealFrameTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public void Advance(float realDelta)
    {
        RealFrameTime = Math.Max(0f, realDelta);
        FrameTime = Math.Min(RealFrameTime * TimeScale, MaxFrameTime);
        time += FrameTime;
    }
}
