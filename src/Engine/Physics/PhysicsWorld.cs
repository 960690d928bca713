namespace Cubestead.Engine;

/// <summary>The colliders of one scene.</summary>
public sealed class PhysicsWorld
{
}
