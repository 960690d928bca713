namespace Cubestead.Engine.Audio;

/// <summary>The machine's audio output, as the window layer provides it.</summary>
public interface ISoundDevice
{
    /// <summary>Opens the output; false when there is none to open.</summary>
    bool Open();

    void Load(string name, SoundClip clip);

    /// <summary>Starts a loaded sound at a volume from 0 to 1 and a pitch factor (1 as recorded).</summary>
    void Play(string name, float volume, float pitch);

    void Close();
}
