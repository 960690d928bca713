namespace Cubestead.Engine;

/// <summary>A piece of state or behaviour attached to a scene object.</summary>
public abstract class Component
{
    public SceneObject Object { get; private set; } = null!;

    public Transform Transform => Object.Transform;

    public Scene Scene => Object.Scene;

    internal void Attach(SceneObject owner) => Object = owner;

    /// <summary>Runs when the component joins its object; scene services are available.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Runs once when the object is destroyed or the scene ends.</summary>
    protected internal virtual void OnDestroyed()
    {
    }
}

/// <summary>
/// A component with a lifecycle: every behaviour's prepare step runs before any start step,
/// start steps run in the order the behaviours were added, then one frame step per frame.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    public Services Services => Scene.Services;

    public Clock Clock => Scene.Services.Clock;

    public Log Log => Scene.Services.Log;

    public InputState Input => Scene.Services.Input;

    public virtual void Prepare()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    /// <summary>Starts a repeating routine of this scene; its first pass runs inside the call.</summary>
    protected void StartRoutine(string name, IEnumerable<Wait> routine) => Scene.Routines.Start(name, routine);
}
