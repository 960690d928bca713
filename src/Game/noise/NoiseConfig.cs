namespace SimplexNoise;

/// <summary>Settings of one noise layer with its correction layer e.</summary>
public readonly record struct NoiseConfig
{
    public readonly float q;
    public readonly float k;
    public readonly float b;
    public readonly NoiseConfigError e;

    public NoiseConfig(float min, float max, float q, float eMin, float eMax, float eQ)
    {
        this.q = q;
        k = (max - min) * 0.5f;
        b = (min + max) * 0.5f;
        e = new NoiseConfigError(eMax, eMin, eQ);
    }
}
