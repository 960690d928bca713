namespace Cubestead.Engine.Audio;

/// <summary>
/// Building blocks for short synthesised sounds: seeded noise, tones, one-pole filters and
/// envelopes. Everything is plain arithmetic over sample arrays, so the same seed gives the same
/// sound on every machine.
/// </summary>
public static class Synth
{
    /// <summary>White noise from -1 to 1 (xorshift, so a seed always gives the same burst).</summary>
    public static float[] Noise(int count, uint seed)
    {
        var samples = new float[count];
        var state = seed == 0u ? 0x9E3779B9u : seed;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = (state / (float)uint.MaxValue * 2f) - 1f;
        }

        return samples;
    }

    /// <summary>Adds a sine whose frequency slides from start to end over the samples.</summary>
    public static void AddTone(Span<float> samples, float startHz, float endHz, float amplitude)
    {
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f;
            var hz = startHz + ((endHz - startHz) * t);
            phase += 2.0 * Math.PI * hz / SoundClip.SampleRate;
            samples[i] += amplitude * (float)Math.Sin(phase);
        }
    }

    public static void LowPass(Span<float> samples, float cutoffHz)
    {
        var a = Coefficient(cutoffHz);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    public static void HighPass(Span<float> samples, float cutoffHz)
    {
        var a = Coefficient(cutoffHz);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    /// <summary>
    /// A linear rise over the attack, then an exponential fall at the given rate per second, with
    /// a short fade at the end so the last sample is exactly zero (no click when a sound stops).
    /// </summary>
    public static void Envelope(Span<float> samples, float attackSeconds, float decayPerSecond)
    {
        var attack = Math.Max(1, (int)(attackSeconds * SoundClip.SampleRate));
        var fade = Math.Min(samples.Length / 4, SoundClip.SampleRate / 200);
        for (var i = 0; i < samples.Length; i++)
        {
            var rise = Math.Min(1f, i / (float)attack);
            var fall = MathF.Exp(-decayPerSecond * Math.Max(0, i - attack) / SoundClip.SampleRate);
            var tail = samples.Length - 1 - i;
            var end = fade > 0 && tail < fade ? tail / (float)fade : 1f;
            samples[i] *= rise * fall * end;
        }
    }

    /// <summary>Scales so the loudest sample reaches the peak (silence stays silence).</summary>
    public static void Normalise(Span<float> samples, float peak)
    {
        var loudest = 0f;
        foreach (var s in samples)
        {
            loudest = Math.Max(loudest, MathF.Abs(s));
        }

        if (loudest <= 0f)
        {
            return;
        }

        var scale = peak / loudest;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    private static float Coefficient(float cutoffHz)
    {
        var rc = 1f / (2f * MathF.PI * Math.Max(cutoffHz, 1f));
        var dt = 1f / SoundClip.SampleRate;
        return dt / (rc + dt);
    }
}
