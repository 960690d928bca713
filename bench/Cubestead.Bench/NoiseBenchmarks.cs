/*
 * Times the noise without the terrain filling built on it: one raw 4D sample, and the three field
 * calls for a fixed chunk. Setup gives the shared Noise object its six layer configs first, while
 * the raw sample is static and needs only the moving x.
 */
using BenchmarkDotNet.Attributes;
using SimplexNoise;

namespace Cubestead.Bench;

[MemoryDiagnoser]
[MedianColumn]
public class NoiseBenchmarks
{
    private Noise noise = null!;
    private float x = 0.37f;

    [GlobalSetup]
    public void Setup()
    {
        noise = new Noise(4821.375f, NoiseKernel.CreateProgram());
        noise.setConfig_height1(new NoiseConfig(50.0f, 90.0f, 300.0f, 0.0f, 0.0f, 16.0f));
        noise.setConfig_height2(new NoiseConfig(-12.0f, 12.0f, 90.0f, 0.0f, 0.0f, 16.0f));
        noise.setConfig_height3(new NoiseConfig(-3.0f, 3.0f, 24.0f, 0.0f, 0.0f, 16.0f));
        noise.setConfig_precipitation(new NoiseConfig(0.0f, 1.0f, 500.0f, 0.0f, 0.0f, 16.0f));
        noise.setConfig_soil(new NoiseConfig(0.2f, 0.8f, 40.0f, -0.2f, 0.2f, 8.0f));
        noise.setConfig_grassPeak(new NoiseConfig(70.0f, 100.0f, 200.0f, -5.0f, 5.0f, 20.0f));
    }

    [Benchmark]
    public float Noise4D()
    {
        // Moves the sample point between calls: the first one samples at x = 0.98803 and y =
        // 0.26197.
        x += 0.61803f;
        return global::SimplexNoise.SimplexNoise.noise4D(x, 1.25f - x, 733.5f, -x * 0.5f);
    }

    /// <summary>What generating one chunk asks of the noise: seven dispatches.</summary>
    [Benchmark]
    public float ChunkFields()
    {
        var h = noise.height(3, -7);
        var s = noise.soil(3, -7);
        var g = noise.grassPeak(3, -7);
        // Reading one cell of each field into the result keeps all three calls in use.
        return h[5, 9] + s[5, 9] + g[5, 9];
    }
}
