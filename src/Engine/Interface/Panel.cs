namespace Cubestead.Engine.Interface;

/// <summary>A filled rectangle, with rounded corners if asked (a radius of half the size draws a disc).</summary>
public sealed class Panel : Widget
{
    public Color Color { get; set; } = new(30, 30, 36, 220);

    /// <summary>Corner radius in interface units.</summary>
    public float CornerRadius { get; set; }
}
