/*
 * Builds a Noise from a seed and a compute program, then gives it six layer configurations looked
 * up by name.
 */
using Cubestead.Engine;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>A world's noise layers, set up from the layers read from noise.json.</summary>
public static class WorldNoise
{
    /// <summary>
    /// A missing layer name makes its lookup throw, so no partly configured noise is returned;
    /// extra entries are ignored.
    /// </summary>
    public static Noise Create(float seed, ComputeProgram program, IReadOnlyDictionary<string, NoiseConfig> configs)
    {
        var noise = new Noise(seed, program);
        noise.setConfig_height1(configs["height1"]);
        noise.setConfig_height2(configs["height2"]);
        noise.setConfig_height3(configs["height3"]);
        noise.setConfig_precipitation(configs["precipitation"]);
        noise.setConfig_soil(configs["soil"]);
        noise.setConfig_grassPeak(configs["grassPeak"]);
        return noise;
    }
}
