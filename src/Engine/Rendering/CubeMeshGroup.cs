namespace Cubestead.Engine;

/// <summary>
/// Marks a group object (one per chunk) whose <see cref="CubeLook"/> children are drawn as one
/// cached mesh. The mesh is rebuilt when the children change, or when asked to.
/// </summary>
public sealed class CubeMeshGroup : Component
{
    /// <summary>Grows on <see cref="Invalidate"/>; the renderer compares it with what it built.</summary>
    public int Revision { get; private set; }

    /// <summary>Asks for a rebuild although no child came or went (for example a neighbour changed).</summary>
    public void Invalidate() => Revision++;
}
