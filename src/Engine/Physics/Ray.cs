using System.Numerics;

namespace Cubestead.Engine;

/// <summary>A half-line in world units. The constructor normalises the direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        var length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException("a ray needs a finite, non-zero direction", nameof(direction));
        }

        Origin = origin;
        Direction = direction / length;
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length, so distances along the ray are world units.</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// What a ray or sphere cast struck. A miss has <see cref="Hit"/> false and no object.
/// </summary>
public readonly record struct RaycastHit(bool Hit, SceneObject? Object, Vector3 Point, float Distance, Vector3 Normal)
{
    public static RaycastHit Miss => default;
}
