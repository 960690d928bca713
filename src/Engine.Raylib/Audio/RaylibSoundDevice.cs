/*
 * Plays named clips through raylib by keeping a small ring of voices for each name. Open comes
 * first, Load turns a clip into a Voice, Play takes that Voice's next entry in turn, and Close
 * frees everything before the device goes.
 */
using Cubestead.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// raylib's audio output. Each sound has a few voices (aliases sharing its samples) so that
/// quick footsteps or edits overlap instead of cutting each other off.
/// </summary>
public sealed class RaylibSoundDevice : ISoundDevice
{
    private const int Voices = 3;

    private readonly Dictionary<string, Voice> sounds = new(StringComparer.Ordinal);

    public bool Open()
    {
        // A machine without sound makes raylib warn several times; the sound service says it once.
        SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public unsafe void Load(string name, SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            // Clamping first keeps the cast within range: 1 becomes 32767, -1 becomes -32767, and
            // 3.5 is cut to 32767 instead of wrapping round.
            pcm[i] = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundClip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound takes its own copy of the samples.
            sound = LoadSoundFromWave(wave);
        }

        // Loading a name again replaces its sound, so the old voices are released here or their
        // memory would leak.
        if (sounds.Remove(name, out var old))
        {
            old.Unload();
        }

        var voice = new Voice(sound);
        // Starts at 1 because the main sound is itself the first voice, leaving two aliases.
        for (var i = 1; i < Voices; i++)
        {
            voice.Aliases.Add(LoadSoundAlias(sound));
        }

        sounds[name] = voice;
    }

    public void Play(string name, float volume, float pitch)
    {
        if (!sounds.TryGetValue(name, out var voice))
        {
            throw new ArgumentException("no sound named " + name, nameof(name));
        }

        var sound = voice.Next();
        // Volume and pitch are set on this voice alone, so overlapping plays of the same name keep
        // their own.
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    public void Close()
    {
        foreach (var voice in sounds.Values)
        {
            voice.Unload();
        }

        sounds.Clear();
        CloseAudioDevice();
    }

    private sealed class Voice(Sound main)
    {
        private int next;

        public List<Sound> Aliases { get; } = [];

        public Sound Next()
        {
            var at = next;
            next = (next + 1) % (Aliases.Count + 1);
            // With two aliases the order is main, Aliases[0], Aliases[1], then main again, so a
            // fourth quick play reuses the first voice.
            return at == 0 ? main : Aliases[at - 1];
        }

        public void Unload()
        {
            // Aliases go first because they point into the samples that unloading the main sound
            // frees.
            foreach (var alias in Aliases)
            {
                UnloadSoundAlias(alias);
            }

            UnloadSound(main);
        }
    }
}
