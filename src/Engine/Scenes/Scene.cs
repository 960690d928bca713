using System.Numerics;

namespace Cubestead.Engine;

/// <summary>A scene as the catalogue knows it: a name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<Scene> Build { get; }
}

/// <summary>An error that a behaviour's step or a routine raised; a routine's has no behaviour.</summary>
public sealed record StepFailure(Behaviour? Behaviour, string Step, Exception Error);

/// <summary>A live scene: its objects, behaviours in start order, routines and physics.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, SceneObject> rootByName = new(StringComparer.Ordinal);
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> pending = [];
    private readonly List<Action<Component>> attachHooks = [];
    private readonly List<StepFailure> failures = [];

    internal Scene(string name, Services services)
    {
        Name = name;
        Services = services;
        Routines = new Scheduler(services.Clock, services.Log);
        Routines.Failed += (name, error) => failures.Add(new StepFailure(null, "routine " + name, error));
        Physics = new PhysicsWorld();
    }

    public string Name { get; }

    public Services Services { get; }

    public Scheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public bool IsRunning { get; private set; }

    /// <summary>Errors raised by the prepare, start and frame steps and the routines of this scene, oldest first.</summary>
    public IReadOnlyList<StepFailure> Failures => failures;

    /// <summary>Keeps and logs an error that a behaviour caught and went on after, as a failed step's is kept.</summary>
    public void Report(Behaviour behaviour, string step, Exception error)
    {
        failures.Add(new StepFailure(behaviour, step, error));
        Services.Log.Error(behaviour.GetType().Name + " " + step + " failed", error);
    }

    /// <summary>Creates an empty object at the world origin, at the root of the scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var created = new SceneObject(this, name);
        roots.Add(created);
        rootByName.TryAdd(name, created);
        if (parent is not null)
        {
            created.Transform.SetParent(parent, keepWorldPlacement: true);
        }

        return created;
    }

    /// <summary>Builds a new object from a template at a world position, under a parent.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Transform? parent)
    {
        var created = CreateObject(template.Name, parent);
        created.Transform.Position = position;
        template.Build(created);
        return created;
    }

    /// <summary>
    /// Builds a new object from a template, named, at a world position; it joins the parent only
    /// once built, so it never passes through the root or under the parent with the template's name.
    /// </summary>
    public SceneObject Instantiate(Template template, string name, Vector3 position, Transform parent)
    {
        var created = new SceneObject(this, name);
        created.Transform.Position = position;
        template.Build(created);
        created.Transform.JoinFirst(parent);
        return created;
    }

    /// <summary>The first root object of this name (a dictionary look-up).</summary>
    public SceneObject? Find(string name) => rootByName.GetValueOrDefault(name);

    /// <summary>Lets another part of the engine see every component that joins this scene.</summary>
    public void OnComponentAttached(Action<Component> hook) => attachHooks.Add(hook);

    internal void Attached(Component component)
    {
        if (component is Behaviour behaviour)
        {
            behaviours.Add(behaviour);
            if (IsRunning)
            {
                pending.Add(behaviour);
            }
        }

        foreach (var hook in attachHooks)
        {
            hook(component);
        }
    }

    internal void Renamed(SceneObject target, string oldName)
    {
        // A destroyed object left the table for good; a rename must not bring it back.
        if (target.Transform.Parent is not null || !target.IsAlive)
        {
            return;
        }

        if (rootByName.TryGetValue(oldName, out var mapped) && mapped == target)
        {
            rootByName.Remove(oldName);
            MapNextRoot(oldName, target);
        }

        rootByName.TryAdd(target.Name, target);
    }

    /// <summary>Called when an object leaves the root, by destruction or by getting a parent.</summary>
    internal void Detached(SceneObject target)
    {
        var index = roots.LastIndexOf(target);
        if (index < 0)
        {
            return;
        }

        roots.RemoveAt(index);
        if (rootByName.TryGetValue(target.Name, out var mapped) && mapped == target)
        {
            rootByName.Remove(target.Name);
            MapNextRoot(target.Name, target);
        }
    }

    // A loop and not a predicate: a lambda over the arguments would be garbage on every call.
    private void MapNextRoot(string name, SceneObject leaving)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] != leaving && roots[i].Name == name)
            {
                rootByName[name] = roots[i];
                return;
            }
        }
    }

    internal void Reattached(SceneObject target)
    {
        roots.Add(target);
        rootByName.TryAdd(target.Name, target);
    }

    internal void Forget(SceneObject target)
    {
        for (var i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is Behaviour behaviour)
            {
                behaviour.Enabled = false;
            }
        }
    }

    /// <summary>Every prepare step, then every start step, in the order the behaviours were added.</summary>
    internal void Begin()
    {
        IsRunning = true;
        var starting = behaviours.ToArray();
        foreach (var behaviour in starting)
        {
            Guard(behaviour, "prepare", behaviour.Prepare);
        }

        foreach (var behaviour in starting)
        {
            behaviour.Started = true;
            if (behaviour.Object.IsAlive)
            {
                Guard(behaviour, "start", behaviour.Start);
            }
        }
    }

    internal void Step()
    {
        if (pending.Count > 0)
        {
            var late = pending.ToArray();
            pending.Clear();
            foreach (var behaviour in late)
            {
                Guard(behaviour, "prepare", behaviour.Prepare);
                behaviour.Started = true;
                Guard(behaviour, "start", behaviour.Start);
            }
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.Started && behaviour.Enabled && behaviour.Object.ActiveInHierarchy)
            {
                // Called directly: a delegate over the method would be garbage every frame.
                try
                {
                    behaviour.Update();
                }
                catch (Exception error)
                {
                    Report(behaviour, "update", error);
                }
            }
        }

        behaviours.RemoveAll(b => !b.Object.IsAlive);
        Routines.Update();
    }

    internal void End()
    {
        Routines.StopAll();
        foreach (var root in roots.ToArray())
        {
            root.Destroy();
        }

        IsRunning = false;
    }

    private void Guard(Behaviour behaviour, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            // A failing step is logged and the frame goes on; the scene keeps the error so
            // that it can show it.
            Report(behaviour, step, error);
        }
    }
}
