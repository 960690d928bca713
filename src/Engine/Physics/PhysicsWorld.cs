using System.Numerics;

namespace Cubestead.Engine;

/// <summary>The colliders of one scene, indexed by the unit cells they cover.</summary>
public sealed class PhysicsWorld
{
    public int ColliderCount => throw new NotImplementedException();

    public RaycastHit Raycast(Ray ray, float maxDistance) => throw new NotImplementedException();

    public RaycastHit SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance) => throw new NotImplementedException();

    public bool OverlapsBox(Vector3 min, Vector3 max) => throw new NotImplementedException();

    internal void Add(BoxCollider collider) => throw new NotImplementedException();

    internal void Remove(BoxCollider collider) => throw new NotImplementedException();

    internal void Update(BoxCollider collider) => throw new NotImplementedException();
}
