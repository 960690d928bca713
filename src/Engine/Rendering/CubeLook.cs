namespace Cubestead.Engine;

/// <summary>
/// Draws its object as the unit cube centred on its (whole-number) world position, with the
/// atlas tiles of one look. The cube is drawn as part of its parent's <see cref="CubeMeshGroup"/>.
/// </summary>
public sealed class CubeLook : Component
{
    public CubeLook()
    {
    }

    public CubeLook(int look) => Look = look;

    public int Look { get; set; }
}
