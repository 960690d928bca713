namespace Cubestead.Engine.Audio;

/// <summary>A device without speakers: it remembers what was loaded and played, or refuses to open.</summary>
public sealed class RecordingSoundDevice : ISoundDevice
{
    private readonly Dictionary<string, SoundClip> loaded = new(StringComparer.Ordinal);
    private readonly List<(string Name, float Volume, float Pitch)> played = [];

    /// <param name="refuse">Behave as a machine without sound: opening fails.</param>
    public RecordingSoundDevice(bool refuse = false) => Refuse = refuse;

    public bool Refuse { get; }

    public int OpenAttempts { get; private set; }

    /// <summary>Plays are kept only while set, so a long headless run does not grow a list.</summary>
    public bool Recording { get; set; } = true;

    public IReadOnlyDictionary<string, SoundClip> Loaded => loaded;

    public IReadOnlyList<(string Name, float Volume, float Pitch)> Played => played;

    public bool Open()
    {
        OpenAttempts++;
        return !Refuse;
    }

    public void Load(string name, SoundClip clip) => loaded[name] = clip;

    public void Play(string name, float volume, float pitch)
    {
        if (!loaded.ContainsKey(name))
        {
            throw new ArgumentException("no sound named " + name, nameof(name));
        }

        if (Recording)
        {
            played.Add((name, volume, pitch));
        }
    }

    public void Clear() => played.Clear();

    public void Close() => loaded.Clear();
}
