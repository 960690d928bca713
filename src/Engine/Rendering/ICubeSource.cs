namespace Cubestead.Engine;

/// <summary>
/// Where a <see cref="CubeMeshGroup"/> reads its cubes when they are not its children: a grid the
/// owner keeps. The owner calls <see cref="CubeMeshGroup.Invalidate"/> whenever what it would
/// copy changes.
/// </summary>
public interface ICubeSource
{
    /// <summary>Copies the cubes to draw and the opacity around them; called on the main thread only.</summary>
    void Snapshot(CubeSnapshot snapshot);

    /// <summary>A point amid the cubes, so that the nearest groups are meshed first.</summary>
    System.Numerics.Vector3 Centre { get; }
}
