namespace SimplexNoise;

/// <summary>Settings of a correction layer: length scale q, half range k, middle b.</summary>
public readonly record struct NoiseConfigError
{
    public readonly float q;
    public readonly float k;
    public readonly float b;

    public NoiseConfigError(float max, float min, float q)
    {
        this.q = q;
        k = (max - min) * 0.5f;
        b = (max + min) * 0.5f;
    }
}
