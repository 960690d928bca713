namespace Cubestead.Engine.Interface;

/// <summary>
/// A value between two ends, set by pressing on the track and dragging; it moves in steps.
/// <see cref="Changed"/> is raised as the value moves, <see cref="Committed"/> once the button
/// is let go, so a caller can apply at once and save once.
/// </summary>
public sealed class Slider : Widget
{
    private float value;

    public event Action<float>? Changed;

    public event Action<float>? Committed;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    /// <summary>The value moves in steps of this size from <see cref="Min"/>; 0 for no steps.</summary>
    public float Step { get; set; }

    public float Value
    {
        get => value;
        set => this.value = Fit(value);
    }

    /// <summary>Where the value sits along the track, 0 at the left end and 1 at the right.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    public bool Dragging { get; internal set; }

    public Color TrackColor { get; set; } = new(58, 64, 78);

    public Color FillColor { get; set; } = new(72, 132, 88);

    public Color KnobColor { get; set; } = new(230, 234, 240);

    /// <summary>Sets the value from a point on the canvas, in interface units; raises <see cref="Changed"/> when it moved.</summary>
    public void SetFromPoint(float x)
    {
        var rect = ScreenRect;
        var fraction = rect.Width > 0f ? Math.Clamp((x - rect.X) / rect.Width, 0f, 1f) : 0f;
        var next = Fit(Min + (fraction * (Max - Min)));
        if (next != value)
        {
            value = next;
            Changed?.Invoke(value);
        }
    }

    internal void Release() => Committed?.Invoke(value);

    private float Fit(float v)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : Min, Min, Max);
        return Step > 0f ? Math.Clamp(Min + (MathF.Round((v - Min) / Step) * Step), Min, Max) : v;
    }
}
