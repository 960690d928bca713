namespace Cubestead.Engine.Interface;

/// <summary>
/// A cube look of an atlas as a small picture: the cube seen from above and in front of one
/// corner (top, left and right faces, shaded), or its side tile drawn flat for looks that are not
/// cubes. Centred in the widget's rectangle, as large as its shorter side.
/// </summary>
public sealed class CubeIcon : Widget
{
    public CubeIcon() => BlocksPointer = false;

    public CubeAtlas? Atlas { get; set; }

    public int Look { get; set; }

    /// <summary>Draws the side tile as a plain square instead of the cube.</summary>
    public bool Flat { get; set; }

    /// <summary>Whether there is anything to draw: an atlas that draws this look.</summary>
    public bool Draws => Atlas is { } atlas && atlas.Draws(Look);
}
