using System.Numerics;

namespace Cubestead.Engine;

/// <summary>Placement of a scene object: local position and rotation under an optional parent.</summary>
public sealed class Transform
{
    private static readonly List<Transform> NoChildren = [];

    // Most objects are leaves (thousands of blocks): their child tables are made on first use.
    private List<Transform>? children;
    private Dictionary<string, Transform>? childByName;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children ?? NoChildren;

    /// <summary>Grows whenever a child is added or removed, so caches can tell when to rebuild.</summary>
    public int ChildrenVersion { get; private set; }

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

    public Transform? FindChild(string name) => childByName?.GetValueOrDefault(name);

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

        Parent.ForgetName(this, oldName);
        Parent.childByName!.TryAdd(newName, this);
    }

    private void AddChild(Transform child)
    {
        children ??= [];
        childByName ??= new Dictionary<string, Transform>(StringComparer.Ordinal);
        children.Add(child);
        childByName.TryAdd(child.Object.Name, child);
        ChildrenVersion++;
    }

    private void RemoveChild(Transform child)
    {
        var index = children!.LastIndexOf(child);
        if (index >= 0)
        {
            children.RemoveAt(index);
        }

        ForgetName(child, child.Object.Name);
        ChildrenVersion++;
    }

    private void ForgetName(Transform child, string name)
    {
        if (childByName is null || !childByName.TryGetValue(name, out var mapped) || mapped != child)
        {
            return;
        }

        childByName.Remove(name);
        // Names may repeat; the next child of that name takes the entry.
        foreach (var other in children!)
        {
            if (other != child && other.Object.Name == name)
            {
                childByName[name] = other;
                break;
            }
        }
    }

    private void OnMoved()
    {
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
}
