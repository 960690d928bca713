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
        get => BoundsAt(Transform.Position);
    }

    /// <summary>
    /// Sweeps the capsule by a world displacement, y first, then x, then z, each part stopping
    /// <see cref="PhysicsWorld.Skin"/> short of the first box in its way, however far it goes.
    /// Starts from wherever the object stands now, even if the game has just put it there.
    /// No step climbing: a ledge stops the sideways part like a wall.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            throw new ArgumentException("a move needs a finite displacement, got " + displacement, nameof(displacement));
        }

        var feet = Transform.Position;
        var flags = CollisionFlags.None;
        if (MoveAxis(ref feet, 1, displacement.Y))
        {
            flags |= displacement.Y < 0f ? CollisionFlags.Below : CollisionFlags.Above;
        }

        if (MoveAxis(ref feet, 0, displacement.X) | MoveAxis(ref feet, 2, displacement.Z))
        {
            flags |= CollisionFlags.Sides;
        }

        Transform.Position = feet;
        CollisionFlags = flags;
        return flags;
    }

    private Bounds BoundsAt(Vector3 feet) =>
        new(new Vector3(feet.X - radius, feet.Y, feet.Z - radius), new Vector3(feet.X + radius, feet.Y + height, feet.Z + radius));

    // Moves the feet along one axis; true when a box stopped the motion.
    private bool MoveAxis(ref Vector3 feet, int axis, float distance)
    {
        if (distance == 0f)
        {
            return false;
        }

        var allowed = Scene.Physics.Sweep(BoundsAt(feet), axis, distance, out var blocked, out var face);
        var moved = feet[axis] + allowed;
        if (blocked)
        {
            moved = Settle(moved, axis, distance < 0f, face);
        }

        feet[axis] = moved;
        return blocked;
    }

    // Rounding of large coordinates may leave the box's face past the one it met: step back
    // to the nearest float that keeps it outside. Backward is motion toward lower coordinates.
    private float Settle(float feet, int axis, bool backward, float face)
    {
        var low = axis == 1 ? 0f : radius;
        var high = axis == 1 ? height : radius;
        if (backward)
        {
            if (feet - low < face)
            {
                feet = face + low;
                while (feet - low < face)
                {
                    feet = MathF.BitIncrement(feet);
                }
            }
        }
        else if (feet + high > face)
        {
            feet = face - high;
            while (feet + high > face)
            {
                feet = MathF.BitDecrement(feet);
            }
        }

        return feet;
    }
}
