namespace Cubestead.Engine;

/// <summary>
/// Marks a group object (one per chunk) whose <see cref="CubeLook"/> children are drawn as one
/// cached mesh. The mesh is rebuilt when the children change, or when asked to.
/// </summary>
public sealed class CubeMeshGroup : Component
{
    /// <summary>
    /// Where the cubes come from instead of the children, if set: the mesh is then rebuilt only
    /// on <see cref="Invalidate"/>, and off the main thread.
    /// </summary>
    public ICubeSource? Source { get; set; }

    /// <summary>Grows on <see cref="Invalidate"/>; the renderer compares it with what it built.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Whether the renderer has a mesh of the group's cubes to draw: set when it uploads one that
    /// is not empty, cleared when it uploads an empty one. Without a renderer it stays false.
    /// </summary>
    public bool Shown { get; set; }

    /// <summary>Asks for a rebuild although no child came or went (for example a neighbour changed).</summary>
    public void Invalidate() => Revision++;
}
