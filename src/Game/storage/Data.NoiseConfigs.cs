/*
 * Reads the terrain noise settings from JSON: GetNoiseConfigs walks the fixed layer names and has
 * Json2NoiseConfig turn each layer's numbers into a NoiseConfig.
 */
using SimplexNoise;

namespace Cubestead.Storage;

public sealed partial class Data
{
    /// <summary>
    /// Each name is both the member looked up in the file and the key in the result, matched by
    /// exact case, so renaming one affects the file and the callers.
    /// </summary>
    private static readonly string[] NoiseLayers = ["height1", "height2", "height3", "precipitation", "soil", "grassPeak"];

    /// <summary>The six noise layers of noise.json, read afresh; the first problem stops the read.</summary>
    public Dictionary<string, NoiseConfig> GetNoiseConfigs()
    {
        var configs = new Dictionary<string, NoiseConfig>(StringComparer.Ordinal);
        var json = ReadAsJson(dataPath + StoragePaths.NOISE_FILE);
        foreach (var layer in NoiseLayers)
        {
            configs.Add(layer, Json2NoiseConfig(json[layer]));
        }

        return configs;
    }

    private static NoiseConfig Json2NoiseConfig(JsonValue layer)
    {
        var min = layer["min"].AsFloat();
        var max = layer["max"].AsFloat();
        var q = layer["q"].AsFloat();
        var error = layer["error"];
        var eMin = error["min"].AsFloat();
        var eMax = error["max"].AsFloat();
        var eQ = error["q"].AsFloat();
        return new NoiseConfig(min, max, q, eMin, eMax, eQ);
    }
}
