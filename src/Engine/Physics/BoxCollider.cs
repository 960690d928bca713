using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// An axis-aligned box that casts and capsules collide with, placed by its object's world
/// position (the object's rotation does not turn it). The default is the unit cube centred
/// on the object, which is what a block needs.
/// </summary>
public sealed class BoxCollider : Component
{
    // Most boxes are the unit cube (every block): they share one shape instead of holding their own.
    private static readonly Shape UnitCube = new(Vector3.Zero, Vector3.One);

    private Shape shape = UnitCube;

    public Vector3 Center
    {
        get => shape.Center;
        set
        {
            shape = new Shape(value, shape.Size);
            Refresh();
        }
    }

    public Vector3 Size
    {
        get => shape.Size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "a box size cannot be negative");
            }

            shape = new Shape(shape.Center, value);
            Refresh();
        }
    }

    /// <summary>
    /// Off, bodies pass through the box while casts still hit it: a plant stands in the way of
    /// the pointer, not of the feet.
    /// </summary>
    public bool Solid { get; set; } = true;

    /// <summary>The box in world units, as the physics world sees it.</summary>
    public Bounds Bounds => Bounds.FromCenter(Transform.Position + shape.Center, shape.Size);

    /// <summary>Slot in the physics world, or -1 while not registered.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The next collider of the same transform, which tells each of them when it moves.</summary>
    internal BoxCollider? NextOnTransform { get; set; }

    protected internal override void OnAttached()
    {
        Scene.Physics.Add(this);
        // Followed by the transform itself, not through its event: a delegate per block would be garbage.
        Transform.Follow(this);
    }

    protected internal override void OnDestroyed()
    {
        Transform.Unfollow(this);
        Scene.Physics.Remove(this);
    }

    internal void Refresh()
    {
        if (Slot >= 0)
        {
            Scene.Physics.Update(this);
        }
    }

    private sealed record Shape(Vector3 Center, Vector3 Size);
}
