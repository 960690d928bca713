namespace Cubestead.Engine;

/// <summary>Which parts of a capsule move were stopped by a box.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
