/*
 * Checks the Synth helpers on plain sample arrays by level, range and repeatability rather than by
 * exact waveforms. Noise returns a new array for a length and seed, while AddTone, the filters and
 * Envelope change the array they are given.
 */
using Cubestead.Engine.Audio;

namespace Cubestead.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Fact]
    public void Noise_is_the_same_for_a_seed_different_for_another_and_within_range()
    {
        var a = Synth.Noise(2000, 42u);
        Assert.Equal(a, Synth.Noise(2000, 42u));
        Assert.NotEqual(a, Synth.Noise(2000, 43u));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // Centred: the mean of white noise is near zero.
        Assert.InRange(a.Average(), -0.05, 0.05);
    }

    /// <summary>
    /// Both tones pass through the same 1000 filter, and lowPass only swaps which one must survive.
    /// A sine of amplitude 1 has an RMS near 0.71, so the 0.6 floor allows only a small loss.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Filters_keep_their_band_and_weaken_the_other(bool lowPass)
    {
        var low = new float[4000];
        var high = new float[4000];
        Synth.AddTone(low, 100f, 100f, 1f);
        Synth.AddTone(high, 8000f, 8000f, 1f);
        foreach (var samples in new[] { low, high })
        {
            if (lowPass)
            {
                Synth.LowPass(samples, 1000f);
            }
            else
            {
                Synth.HighPass(samples, 1000f);
            }
        }

        var (kept, cut) = lowPass ? (low, high) : (high, low);
        Assert.True(Rms(kept) > 0.6f, "kept band: " + Rms(kept));
        Assert.True(Rms(cut) < 0.2f, "cut band: " + Rms(cut));
    }

    [Fact]
    public void Envelope_starts_and_ends_at_exact_silence_and_decays()
    {
        // A constant input of 1 makes the output the envelope's own curve.
        var samples = Enumerable.Repeat(1f, 4410).ToArray();
        Synth.Envelope(samples, 0.005f, 20f);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.True(samples[200] > samples[3000]);
        Assert.All(samples, s => Assert.InRange(s, 0f, 1f));
    }

    /// <summary>
    /// Skips the first quarter, 1000 of 4000 samples, so the filter's settling at the start does
    /// not count.
    /// </summary>
    private static float Rms(float[] samples) =>
        MathF.Sqrt(samples.Skip(samples.Length / 4).Average(s => s * s));
}
