namespace Cubestead.Engine;

/// <summary>Loads scenes by name; the switch takes effect at the end of the current frame.</summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);

    public SceneLoader(IEnumerable<SceneDefinition> scenes)
    {
        foreach (var scene in scenes)
        {
            definitions.Add(scene.Name, scene);
        }
    }

    public string? Requested { get; private set; }

    public void Load(string name)
    {
        if (!definitions.ContainsKey(name))
        {
            throw new ArgumentException("no scene named " + name, nameof(name));
        }

        Requested = name;
    }

    internal SceneDefinition TakeRequest()
    {
        var definition = definitions[Requested!];
        Requested = null;
        return definition;
    }
}

/// <summary>
/// Runs scenes frame by frame without a window: each frame advances the clock, runs every
/// behaviour's frame step, then the routines whose waits elapsed, then any scene switch.
/// A window host calls <see cref="Step"/> once per frame, then <see cref="Prepare"/>, and draws afterwards.
/// </summary>
public sealed class Host
{
    public Host(Services services, IEnumerable<SceneDefinition> scenes)
    {
        Services = services;
        services.Scenes = new SceneLoader(scenes);
    }

    public Services Services { get; }

    public Scene? Scene { get; private set; }

    public long Frame { get; private set; }

    /// <summary>Run by <see cref="Prepare"/> in order; a window host adds its renderers, a test its stand-ins.</summary>
    public List<IFramePreparer> Preparers { get; } = [];

    // Set by a scene switch: the next frame's input is what queued up while the scene was built.
    private bool settling;

    // Real time left after a scene switch in which mouse clicks are still taken as the old scene's.
    private float clickQuiet;

    /// <summary>
    /// How long after a scene switch mouse clicks are ignored, in real seconds: the rest of a double
    /// click on the button that switched must not land on whatever the new scene shows there. A
    /// window sets it; scripted tests leave it at zero.
    /// </summary>
    public float SceneClickQuietSeconds { get; set; }

    /// <summary>Builds and starts a scene at once (the first scene, or a test's).</summary>
    public Scene LoadNow(string name)
    {
        Services.Scenes.Load(name);
        SwitchScene();
        return Scene!;
    }

    public void Step(float realDelta, InputState input)
    {
        clickQuiet -= realDelta;
        if (settling)
        {
            input = input.WithoutEvents();
            settling = false;
        }
        else if (clickQuiet > 0f)
        {
            input = input.WithoutClicks();
        }

        Services.Input = input;
        Services.Clock.Advance(realDelta);
        Scene?.Step();
        Frame++;
        if (Services.Scenes.Requested is not null)
        {
            SwitchScene();
            settling = true;
            clickQuiet = SceneClickQuietSeconds;
        }
    }

    /// <summary>Readies the current scene's next picture; call after every <see cref="Step"/>, whether the frame is drawn or not.</summary>
    public void Prepare(int screenWidth, int screenHeight)
    {
        if (Scene is not { } scene)
        {
            return;
        }

        for (var i = 0; i < Preparers.Count; i++)
        {
            Preparers[i].Prepare(scene, screenWidth, screenHeight);
        }
    }

    /// <summary>Steps and prepares many frames of the same length with no input beyond the screen size.</summary>
    public void Run(int frames, float frameTime, int screenWidth = 1280, int screenHeight = 720)
    {
        var idle = InputState.Idle(screenWidth, screenHeight);
        for (var i = 0; i < frames; i++)
        {
            Step(frameTime, idle);
            Prepare(screenWidth, screenHeight);
        }
    }

    /// <summary>Ends the current scene, for example when the window closes.</summary>
    public void Shutdown()
    {
        Scene?.End();
        Scene = null;
        // The process may end right after: no write of the last scene may be cut off.
        Services.Background.JoinAll();
        Services.Locks.ReleaseAll();
    }

    private void SwitchScene()
    {
        var definition = Services.Scenes.TakeRequest();
        Scene?.End();
        var scene = new Scene(definition.Name, Services);
        Scene = scene;
        definition.Build(scene);
        scene.Begin();
    }
}
