using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// A walking character's body. Its pivot is at the feet: the object's position is the bottom
/// centre. It collides as the upright box of its radius and height, moves only through
/// <see cref="Move"/> and is never a cast target.
/// </summary>
public sealed class CharacterCapsule : Component
{
    private float height = 1.8f;
    private float radius = 0.3f;

    public float Height
    {
        get => height;
        set => height = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "height cannot be negative");
    }

    public float Radius
    {
        get => radius;
        set => radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "radius cannot be negative");
    }

    /// <summary>The flags of the last <see cref="Move"/>.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The box the capsule collides as, at its object's current position.</summary>
    public Bounds Bounds
    {
        get
        {
            var feet = Transform.Position;
            return new Bounds(new Vector3(feet.X - radius, feet.Y, feet.Z - radius), new Vector3(feet.X + radius, feet.Y + height, feet.Z + radius));
        }
    }

    /// <summary>
    /// Sweeps the capsule by a world displacement, y first, then x, then z, stopping each part
    /// just short of the first box in its way.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement) => throw new NotImplementedException();
}
