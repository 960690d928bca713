namespace Cubestead.Engine.Raylib;

/// <summary>
/// The drawing-related components of the current scene: cube groups, cameras and render
/// settings, found once by walking the scene and then kept up to date through its attach hook.
/// </summary>
internal sealed class SceneViews
{
    private readonly List<GroupView> groups = [];
    private readonly List<Camera> cameras = [];
    private readonly List<RenderSettings> settings = [];
    private readonly Action<Component> track;

    public SceneViews() => track = Track;

    public Scene? Scene { get; private set; }

    /// <summary>Every cube group seen, with its uploaded mesh; the renderer drops the destroyed ones.</summary>
    public List<GroupView> Groups => groups;

    /// <summary>Follows a new scene; returns false when the scene is the one already followed.</summary>
    public bool Follow(Scene scene)
    {
        if (scene == Scene)
        {
            return false;
        }

        Scene = scene;
        ReleaseAll();
        foreach (var root in scene.Roots)
        {
            Walk(root.Transform);
        }

        scene.OnComponentAttached(track);
        return true;
    }

    /// <summary>The first live, shown camera of the scene.</summary>
    public Camera? ActiveCamera()
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].Object.IsAlive && cameras[i].Object.ActiveInHierarchy)
            {
                return cameras[i];
            }
        }

        return null;
    }

    public RenderSettings? ActiveSettings()
    {
        for (var i = 0; i < settings.Count; i++)
        {
            if (settings[i].Object.IsAlive)
            {
                return settings[i];
            }
        }

        return null;
    }

    /// <summary>Keeps every live camera's screen size in step with the window.</summary>
    public void SetScreenSize(int width, int height)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].ScreenWidth = width;
            cameras[i].ScreenHeight = height;
        }
    }

    /// <summary>Drops destroyed cameras and settings; groups are dropped by the renderer, which owns their meshes.</summary>
    public void Prune()
    {
        cameras.RemoveAll(static c => !c.Object.IsAlive);
        settings.RemoveAll(static s => !s.Object.IsAlive);
    }

    /// <summary>Frees every group's GPU mesh and forgets the scene's components.</summary>
    public void ReleaseAll()
    {
        foreach (var view in groups)
        {
            view.Drop();
        }

        groups.Clear();
        cameras.Clear();
        settings.Clear();
    }

    private void Walk(Transform transform)
    {
        foreach (var component in transform.Object.Components)
        {
            Track(component);
        }

        foreach (var child in transform.Children)
        {
            Walk(child);
        }
    }

    private void Track(Component component)
    {
        switch (component)
        {
            case CubeMeshGroup group:
                groups.Add(new GroupView(group));
                break;
            case Camera camera:
                cameras.Add(camera);
                break;
            case RenderSettings found:
                settings.Add(found);
                break;
        }
    }
}

/// <summary>A cube group, its uploaded mesh and what the mesh was built from.</summary>
internal sealed class GroupView(CubeMeshGroup group)
{
    public CubeMeshGroup Group { get; } = group;

    public GpuCubeMesh Mesh { get; } = new();

    public int ChildrenVersion { get; set; } = -1;

    public int Revision { get; set; } = -1;

    /// <summary>For a group meshed from its source: which state the uploaded mesh shows, and whether a job for it is out.</summary>
    public long BuiltStamp { get; set; } = -1;

    public bool InFlight { get; set; }

    /// <summary>For a group meshed in place: a mesh built before drawing and not uploaded yet, and the buffer it was built in.</summary>
    public CubeMesh? Built { get; set; }

    public CubeMesh? Spare { get; set; }

    /// <summary>Set once the group is gone; a job that comes back for it is thrown away.</summary>
    public bool Dropped { get; private set; }

    public void Drop()
    {
        Dropped = true;
        Built = null;
        Spare = null;
        Mesh.Dispose();
    }
}
