using System.Numerics;

namespace Cubestead.Engine;

/// <summary>Placement of a scene object: local position and rotation under an optional parent.</summary>
public sealed class Transform
{
    private static readonly List<Transform> NoChildren = [];

    // Most objects are leaves (thousands of blocks): their child tables are made on first use.
    private ChildList? children;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private BoxCollider? colliders;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children ?? NoChildren;

    /// <summary>Grows whenever a child is added or removed, so caches can tell when to rebuild.</summary>
    public int ChildrenVersion => children?.Version ?? 0;

    /// <summary>Raised when this transform or one above it is moved.</summary>
    public event Action? Moved;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            OnMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            OnMoved();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees, applied roll first, then pitch about x, then yaw about y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>The first child of this name (a dictionary look-up; the table is made by the first search).</summary>
    public Transform? FindChild(string name) => children is null ? null : NameTable(null, null).GetValueOrDefault(name);

    /// <summary>Makes room for this many children at once, so a parent filled in bulk does not regrow its list.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        children ??= new ChildList(capacity);
        children.EnsureCapacity(capacity);
    }

    /// <summary>Moves this transform under a parent (or to the root), keeping the world placement if asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var wasRoot = Parent is null;
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        if (wasRoot && parent is not null)
        {
            Object.Scene.Detached(Object);
        }
        else if (!wasRoot && parent is null)
        {
            Object.Scene.Reattached(Object);
        }

        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
        }
        else
        {
            OnMoved();
        }
    }

    internal void Follow(BoxCollider collider)
    {
        // Appended, so colliders hear of a move in the order they were attached.
        collider.NextOnTransform = null;
        if (colliders is null)
        {
            colliders = collider;
            return;
        }

        var last = colliders;
        while (last.NextOnTransform is not null)
        {
            last = last.NextOnTransform;
        }

        last.NextOnTransform = collider;
    }

    internal void Unfollow(BoxCollider collider)
    {
        if (colliders == collider)
        {
            colliders = collider.NextOnTransform;
        }
        else
        {
            for (var c = colliders; c is not null; c = c.NextOnTransform)
            {
                if (c.NextOnTransform == collider)
                {
                    c.NextOnTransform = collider.NextOnTransform;
                    break;
                }
            }
        }

        collider.NextOnTransform = null;
    }

    internal void Detach()
    {
        Parent?.RemoveChild(this);
        Parent = null;
    }

    internal void Renamed(string oldName, string newName)
    {
        if (Parent is null)
        {
            return;
        }

        // Kept through a rename, the table leaves the new name with the child that held it, even a
        // later one; a table made afterwards from the order would not, so it is made now.
        Parent.NameTable(this, oldName);
        Parent.ForgetName(this, oldName);
        Parent.children!.ByName!.TryAdd(newName, this);
    }

    /// <summary>Joins a parent as a new object that was never at the root, keeping its world placement.</summary>
    internal void JoinFirst(Transform parent)
    {
        var position = Position;
        var rotation = Rotation;
        Parent = parent;
        parent.AddChild(this);
        Position = position;
        Rotation = rotation;
    }

    private void AddChild(Transform child)
    {
        children ??= new ChildList(4);
        children.Add(child);
        children.ByName?.TryAdd(child.Object.Name, child);
        children.Version++;
    }

    /// <summary>
    /// The name table, made on first use: most parents with many children (chunks of blocks) are
    /// never searched. Made from the children in order, the first of each name wins, as it does
    /// when the table follows every change; a child being renamed counts under its old name.
    /// </summary>
    private Dictionary<string, Transform> NameTable(Transform? renamed, string? oldName)
    {
        children ??= new ChildList(4);
        if (children.ByName is not null)
        {
            return children.ByName;
        }

        var table = new Dictionary<string, Transform>(children.Count, StringComparer.Ordinal);
        foreach (var child in children)
        {
            table.TryAdd(child == renamed ? oldName! : child.Object.Name, child);
        }

        children.ByName = table;
        return table;
    }

    private void RemoveChild(Transform child)
    {
        var index = children!.LastIndexOf(child);
        if (index >= 0)
        {
            children.RemoveAt(index);
        }

        ForgetName(child, child.Object.Name);
        children.Version++;
    }

    private void ForgetName(Transform child, string name)
    {
        var byName = children?.ByName;
        if (byName is null || !byName.TryGetValue(name, out var mapped) || mapped != child)
        {
            return;
        }

        byName.Remove(name);
        // Names may repeat; the next child of that name takes the entry.
        foreach (var other in children!)
        {
            if (other != child && other.Object.Name == name)
            {
                byName[name] = other;
                break;
            }
        }
    }

    private void OnMoved()
    {
        for (var c = colliders; c is not null; c = c.NextOnTransform)
        {
            c.Refresh();
        }

        Moved?.Invoke();
        if (children is null)
        {
            return;
        }

        foreach (var child in children)
        {
            child.OnMoved();
        }
    }

    /// <summary>The children, with the name table once searched and the count of changes: one object a parent, none a leaf.</summary>
    private sealed class ChildList(int capacity) : List<Transform>(capacity)
    {
        public Dictionary<string, Transform>? ByName { get; set; }

        public int Version { get; set; }
    }
}
