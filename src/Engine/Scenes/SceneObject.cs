namespace Cubestead.Engine;

/// <summary>An object of a scene: a name, a tag, a placement and its components.</summary>
public sealed class SceneObject
{
    // The first two components sit in the object itself: a block has exactly two, and a list
    // or an array would be one more object for the collector to trace for each of thousands.
    private Component? first;
    private Component? second;
    private Component[]? more;
    private int componentCount;
    private string name;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        this.name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set
        {
            if (value == name)
            {
                return;
            }

            var old = name;
            name = value;
            Transform.Renamed(old, value);
            Scene.Renamed(this, old);
        }
    }

    public string Tag { get; set; } = "";

    public bool IsAlive { get; private set; } = true;

    /// <summary>Whether this object itself is shown; a hidden parent hides its children too.</summary>
    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Object.ActiveSelf)
                {
                    return false;
                }
            }

            return IsAlive;
        }
    }

    /// <summary>The components in the order they were added, as a view made for the caller.</summary>
    public IReadOnlyList<Component> Components => new ComponentList(this);

    public void SetActive(bool active) => ActiveSelf = active;

    public T AddComponent<T>(T component)
        where T : Component
    {
        switch (componentCount)
        {
            case 0:
                first = component;
                break;
            case 1:
                second = component;
                break;
            default:
                more ??= new Component[2];
                if (componentCount - 2 == more.Length)
                {
                    Array.Resize(ref more, more.Length * 2);
                }

                more[componentCount - 2] = component;
                break;
        }

        componentCount++;
        component.Attach(this);
        Scene.Attached(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < componentCount; i++)
        {
            if (ComponentAt(i) is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T GetRequiredComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException("object " + name + " has no " + typeof(T).Name);

    /// <summary>Destroys this object and all its children at once.</summary>
    public void Destroy()
    {
        if (!IsAlive)
        {
            return;
        }

        Transform.Detach();
        Scene.Detached(this);
        Kill();
    }

    private void Kill()
    {
        IsAlive = false;
        for (var i = 0; i < componentCount; i++)
        {
            var component = ComponentAt(i);
            try
            {
                component.OnDestroyed();
            }
            catch (Exception error)
            {
                // One component's clean-up must not stop the others, nor a scene switch.
                Scene.Services.Log.Error(component.GetType().Name + " clean-up failed", error);
            }
        }

        Scene.Forget(this);
        // By index: an enumerator through the interface would be garbage for every object destroyed.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Object.Kill();
        }
    }

    public override string ToString() => name;

    internal Component ComponentAt(int index) => index switch
    {
        0 => first!,
        1 => second!,
        _ => more![index - 2],
    };

    internal int ComponentCount => componentCount;

    /// <summary>The components as a read-only list.</summary>
    private sealed class ComponentList(SceneObject owner) : IReadOnlyList<Component>
    {
        public int Count => owner.componentCount;

        public Component this[int index] =>
            (uint)index < (uint)owner.componentCount ? owner.ComponentAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<Component> GetEnumerator()
        {
            for (var i = 0; i < owner.componentCount; i++)
            {
                yield return owner.ComponentAt(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>A named recipe for scene objects: what <c>Scene.Instantiate</c> builds.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject target) => build(target);
}
