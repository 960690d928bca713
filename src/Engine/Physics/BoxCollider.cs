using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// An axis-aligned box that casts and capsules collide with, placed by its object's world
/// position (the object's rotation does not turn it). The default is the unit cube centred
/// on the object, which is what a block needs.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    // Made once: subscribing and unsubscribing a method group would allocate twice.
    private Action? refresh;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Refresh();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "a box size cannot be negative");
            }

            size = value;
            Refresh();
        }
    }

    /// <summary>The box in world units, as the physics world sees it.</summary>
    public Bounds Bounds => Bounds.FromCenter(Transform.Position + center, size);

    /// <summary>Slot in the physics world, or -1 while not registered.</summary>
    internal int Slot { get; set; } = -1;

    protected internal override void OnAttached()
    {
        Scene.Physics.Add(this);
        refresh ??= Refresh;
        Transform.Moved += refresh;
    }

    protected internal override void OnDestroyed()
    {
        Transform.Moved -= refresh;
        Scene.Physics.Remove(this);
    }

    private void Refresh()
    {
        if (Slot >= 0)
        {
            Scene.Physics.Update(this);
        }
    }
}
