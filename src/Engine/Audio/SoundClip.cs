namespace Cubestead.Engine.Audio;

/// <summary>A short mono sound as samples from -1 to 1, at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip
{
    /// <summary>Enough for noise bursts and clicks, and half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    public SoundClip(float[] samples) => Samples = samples;

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    public static int SamplesFor(float seconds) => (int)MathF.Round(seconds * SampleRate);
}
