namespace Cubestead.Engine;

/// <summary>An object of a scene: a name, a tag, a placement and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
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

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active) => ActiveSelf = active;

    public T AddComponent<T>(T component)
        where T : Component
    {
        components.Add(component);
        component.Attach(this);
        Scene.Attached(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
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
        foreach (var component in components)
        {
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
}

/// <summary>A named recipe for scene objects: what <see cref="Scene.Instantiate"/> builds.</summary>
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
