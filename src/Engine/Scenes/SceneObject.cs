namespace Cubestead.Engine;

/// <summary>An object of a scene: a name, a tag, a placement and its components.</summary>
public sealed class SceneObject
{
    // A plain array sized to what the object holds (a block has two): a list would cost a second object and spare slots.
    private Component[] components = [];
    private int componentCount;
    private ComponentList? componentView;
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

    public IReadOnlyList<Component> Components => componentView ??= new ComponentList(this);

    public void SetActive(bool active) => ActiveSelf = active;

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (componentCount == components.Length)
        {
            Array.Resize(ref components, Math.Max(2, components.Length * 2));
        }

        components[componentCount++] = component;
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
            if (components[i] is T match)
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
            var component = components[i];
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

    internal Component ComponentAt(int index) => components[index];

    internal int ComponentCount => componentCount;

    /// <summary>The components as a read-only list, made only for an object someone asks.</summary>
    private sealed class ComponentList(SceneObject owner) : IReadOnlyList<Component>
    {
        public int Count => owner.componentCount;

        public Component this[int index] =>
            (uint)index < (uint)owner.componentCount ? owner.components[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<Component> GetEnumerator()
        {
            for (var i = 0; i < owner.componentCount; i++)
            {
                yield return owner.components[i];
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
