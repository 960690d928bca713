namespace Cubestead.Engine.Tests.Core;

/// <summary>A headless host over the given scenes, with the log kept in memory and no disk use.</summary>
internal sealed class CoreHarness
{
    public CoreHarness(params SceneDefinition[] scenes)
    {
        var root = Path.Combine(Path.GetTempPath(), "cubestead-core-unused");
        Services = new Services(new Log(LogLines), new DataFolder(root), new PackagedFiles(root), new RealFileSystem(), new HeadlessPlatform());
        Host = new Host(Services, scenes);
    }

    public MemorySink LogLines { get; } = new();

    public Services Services { get; }

    public Host Host { get; }

    public Clock Clock => Services.Clock;
}

/// <summary>A behaviour that writes each of its steps to a shared journal and runs optional actions.</summary>
internal sealed class Probe(string name, List<string> journal) : Behaviour
{
    public string Name { get; } = name;

    public Action<Probe>? OnPrepare { get; init; }

    public Action<Probe>? OnStart { get; init; }

    public Action<Probe>? OnUpdate { get; init; }

    public int Destroyed { get; private set; }

    public override void Prepare()
    {
        journal.Add(Name + ".prepare");
        OnPrepare?.Invoke(this);
    }

    public override void Start()
    {
        journal.Add(Name + ".start");
        OnStart?.Invoke(this);
    }

    public override void Update()
    {
        journal.Add(Name + ".update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Destroyed++;
}
