/*
 * Builds every clip from a recipe picked by name and puts the clips in the sound service. All
 * holds the names and lengths, and List fills it once when the class is first used. LoadInto walks
 * All and has Make build each missing clip: length, sample count, seed, recipe, then scaling to
 * Peak. Jump, land and click have recipes of their own, while block sounds are named act.material
 * and go through Material. Those names must match the ones BlockSounds composes, since playback
 * finds a clip by name alone.
 */
using Cubestead.Engine.Audio;
using Cubestead.World;

namespace Cubestead.Presence;

/// <summary>
/// Every sound of the game, synthesised from noise and tones at start-up: one recipe per name,
/// each with its length, so nothing but code ships.
/// </summary>
public static class GameSounds
{
    public const string JUMP = "jump";
    public const string LAND = "land";
    public const string CLICK = "click";

    /// <summary>The peak every sound is scaled to, leaving headroom when several overlap.</summary>
    public const float Peak = 0.8f;

    /// <summary>Name and length in seconds of every sound.</summary>
    public static readonly IReadOnlyList<(string Name, float Seconds)> All = List();

    /// <summary>Loads every sound not loaded yet; a second scene finds them all there.</summary>
    public static void LoadInto(SoundService sound)
    {
        foreach (var (name, _) in All)
        {
            // Synthesis is skipped for names already loaded, so calling this again for a later
            // scene costs one lookup per name.
            if (!sound.Has(name))
            {
                sound.Load(name, Make(name));
            }
        }
    }

    public static SoundClip Make(string name)
    {
        // This comes first because it throws for a name not in All, so Material only receives
        // names that contain a dot.
        var seconds = SecondsOf(name);
        var count = SoundClip.SamplesFor(seconds);
        var seed = Seed(name);
        var samples = name switch
        {
            CLICK => Click(count),
            JUMP => Filtered(count, seed, low: 700f, high: 120f, attack: 0.04f, decay: 18f),
            LAND => Thump(count, seed),
            _ => Material(name, count, seed),
        };
        // Recipes may mix at any level, as the shared peak is set only here, on the finished
        // samples.
        Synth.Normalise(samples, Peak);
        return new SoundClip(samples);
    }

    private static float SecondsOf(string name)
    {
        foreach (var (n, seconds) in All)
        {
            if (n == name)
            {
                return seconds;
            }
        }

        throw new ArgumentException("no sound named " + name, nameof(name));
    }

    private static IReadOnlyList<(string, float)> List()
    {
        var list = new List<(string, float)> { (JUMP, 0.14f), (LAND, 0.16f), (CLICK, 0.04f) };
        foreach (var material in Enum.GetValues<SoundMaterial>())
        {
            // None has no suffix and Suffix would throw for it. A new material without a suffix
            // throws here too, while the class is being initialised, which makes every sound
            // unavailable.
            if (material == SoundMaterial.None)
            {
                continue;
            }

            var suffix = BlockSounds.Suffix(material);
            list.Add(("step." + suffix, material == SoundMaterial.Sand ? 0.12f : 0.09f));
            list.Add(("break." + suffix, material == SoundMaterial.Glass ? 0.32f : 0.22f));
            list.Add(("place." + suffix, 0.12f));
        }

        return list;
    }

    private static float[] Material(string name, int count, uint seed)
    {
        // "step.stone" splits at index 4 into act "step" and material "stone".
        var act = name[..name.IndexOf('.', StringComparison.Ordinal)];
        var material = name[(act.Length + 1)..];
        // Steps are soft and short, breaks crumble out longer, placing is a firm knock.
        var decay = act switch { "step" => 40f, "break" => 16f, _ => 34f };
        var attack = act == "step" ? 0.008f : 0.002f;
        var samples = material switch
        {
            "stone" => Filtered(count, seed, low: 2600f, high: 500f, attack, decay),
            "soil" => Filtered(count, seed, low: 900f, high: 90f, attack, decay),
            "sand" => Filtered(count, seed, low: 6000f, high: 1800f, attack * 2f, decay * 0.8f),
            "wood" => Knock(count, seed, 190f, attack, decay),
            _ => Ring(count, seed, attack, decay),
        };

        if (act == "break")
        {
            // A second, quieter crumble a little later: breaking is two cracks, not one.
            var second = Filtered(count, seed ^ 0xA5A5A5u, low: material == "sand" ? 5000f : 1800f, high: 200f, attack, decay * 1.4f);
            var delay = count / 4;
            for (var i = delay; i < count; i++)
            {
                // The ramp takes the late crack to zero at the last sample, so it is not cut off.
                // With 1000 samples it starts at sample 250 with a factor of about 0.75.
                samples[i] += 0.6f * second[i - delay] * ((count - 1 - i) / (float)(count - 1));
            }
        }

        return samples;
    }

    /// <summary>
    /// The parameters name the filters, not the band edges: low is the low-pass cutoff and high the
    /// high-pass one. Low must therefore be the larger, as in 700 and 120, which keeps roughly 120
    /// to 700 Hz.
    /// </summary>
    private static float[] Filtered(int count, uint seed, float low, float high, float attack, float decay)
    {
        var samples = Synth.Noise(count, seed);
        Synth.LowPass(samples, low);
        // The second pass cuts more steeply above the cutoff than one pass does.
        Synth.LowPass(samples, low);
        Synth.HighPass(samples, high);
        Synth.Envelope(samples, attack, decay);
        return samples;
    }

    private static float[] Knock(int count, uint seed, float hz, float attack, float decay)
    {
        var samples = Synth.Noise(count, seed);
        Synth.LowPass(samples, 1200f);
        for (var i = 0; i < count; i++)
        {
            samples[i] *= 0.5f;
        }

        Synth.AddTone(samples, hz * 1.3f, hz, 0.8f);
        // Shaping comes after mixing, so noise and tone fade together.
        Synth.Envelope(samples, attack, decay * 1.3f);
        return samples;
    }

    private static float[] Ring(int count, uint seed, float attack, float decay)
    {
        var samples = Synth.Noise(count, seed);
        Synth.HighPass(samples, 3000f);
        for (var i = 0; i < count; i++)
        {
            samples[i] *= 0.4f;
        }

        Synth.AddTone(samples, 2400f, 2300f, 0.5f);
        Synth.AddTone(samples, 3700f, 3600f, 0.35f);
        Synth.Envelope(samples, attack, decay * 0.7f);
        return samples;
    }

    private static float[] Thump(int count, uint seed)
    {
        var samples = Filtered(count, seed, low: 260f, high: 40f, attack: 0.004f, decay: 26f);
        // The tone gets its own buffer because its envelope differs from the one Filtered has
        // already applied to the noise.
        var tone = new float[count];
        Synth.AddTone(tone, 110f, 60f, 0.6f);
        Synth.Envelope(tone, 0.002f, 30f);
        for (var i = 0; i < count; i++)
        {
            // The narrow band leaves the noise weak, hence the gain of 4; Make brings the sum back
            // to Peak.
            samples[i] = (samples[i] * 4f) + tone[i];
        }

        return samples;
    }

    private static float[] Click(int count)
    {
        var samples = new float[count];
        Synth.AddTone(samples, 1500f, 1100f, 1f);
        Synth.Envelope(samples, 0.001f, 140f);
        return samples;
    }

    // FNV-1a of the name: each sound its own noise, the same on every run.
    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            // The product is meant to wrap at 32 bits. string.GetHashCode would not do here, since
            // .NET varies it between processes.
            h = unchecked((h ^ c) * 16777619u);
        }

        return h;
    }
}
