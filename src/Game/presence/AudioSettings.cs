using Cubestead.Engine.Audio;
using Cubestead.Storage;

namespace Cubestead.Presence;

/// <summary>The volume and mute switch of the preferences, applied to the sound service.</summary>
public static class AudioSettings
{
    public static void Apply(Preferences prefs, SoundService sound)
    {
        sound.Volume = prefs.Volume / 100f;
        sound.Muted = prefs.Muted;
    }
}
