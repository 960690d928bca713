namespace Cubestead.Engine.Audio;

/// <summary>
/// Named sounds for the game: loaded once per process, played at the player's volume. The device
/// opens on first use; when it cannot, the service says so once in the log and stays silent.
/// </summary>
public sealed class SoundService : IDisposable
{
    public const string NoDeviceLine = "Sound: no audio device could be opened, playing silently";

    private readonly ISoundDevice device;
    private readonly Log log;
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private bool opened;
    private float volume = 1f;

    public SoundService(ISoundDevice device, Log log)
    {
        this.device = device;
        this.log = log;
    }

    /// <summary>True once the device refused to open: nothing will be heard this session.</summary>
    public bool Silent { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    public bool Has(string name) => names.Contains(name);

    public void Load(string name, SoundClip clip)
    {
        if (!EnsureOpen())
        {
            names.Add(name);
            return;
        }

        device.Load(name, clip);
        names.Add(name);
    }

    /// <summary>Plays a loaded sound scaled by its own gain and the volume; unknown names are an error.</summary>
    public void Play(string name, float gain = 1f, float pitch = 1f)
    {
        if (!names.Contains(name))
        {
            throw new ArgumentException("no sound named " + name, nameof(name));
        }

        var level = Math.Clamp(gain, 0f, 1f) * volume;
        if (Silent || !opened || Muted || level <= 0f)
        {
            return;
        }

        device.Play(name, level, pitch);
    }

    public void Dispose()
    {
        if (opened)
        {
            device.Close();
            opened = false;
        }

        names.Clear();
    }

    private bool EnsureOpen()
    {
        if (opened || Silent)
        {
            return opened;
        }

        opened = device.Open();
        if (!opened)
        {
            Silent = true;
            log.Write(NoDeviceLine);
        }

        return opened;
    }
}
