using SimplexNoise;

namespace Cubestead.World;

/// <summary>
/// The column rules of natural worlds: the sea, beaches, climates from temperature and
/// precipitation, and the layers of each climate's ground. The base height is the classic
/// height field, so the land keeps its shape; everything else is a layer of its own here.
/// </summary>
public static class NaturalRules
{
    /// <summary>Water stands in every open cell up to this height. Near spawn about 28% of the land lies below it.</summary>
    public const int SeaLevel = 66;

    /// <summary>Ground up to here beside the sea is beach.</summary>
    public const int BeachTop = SeaLevel + 2;

    /// <summary>Above this the ground is bare stone, whatever the climate.</summary>
    public const int BareStoneFrom = 94;

    /// <summary>Bare stone from here up wears snow.</summary>
    public const int SnowCapFrom = 100;

    // Temperature: a wide field and a small wobble, so climate borders wander rather than run straight.
    private const float TemperatureScale = 420f;
    private const float WobbleScale = 23f;
    private const float TemperatureLayer = 17.317f;
    private const float WobbleLayer = -91.771f;

    /// <summary>The temperature is computed every this many blocks and blended between.</summary>
    private const int TemperatureStep = 4;

    // The climate a column gets, by the first band that holds.
    private const float SnowyBelow = 0.3f;
    private const float DesertAbove = 0.64f;
    private const float DesertDrierThan = 0.45f;
    private const float ForestWetterThan = 0.55f;

    /// <summary>Each degree of height above the sea cools the land by this much.</summary>
    private const float CoolingPerBlock = 0.005f;

    private static readonly ClimateGrowth PlainsGrowth = new(BlockType.Log, 0.05f, 0.12f, 0.03f);
    private static readonly ClimateGrowth ForestGrowth = new(BlockType.Log, 0.7f, 0.05f, 0.01f);
    private static readonly ClimateGrowth DesertGrowth = new(BlockType.Cactus, 0.12f, 0f, 0f);
    private static readonly ClimateGrowth SnowyGrowth = new(BlockType.ConiferLog, 0.35f, 0f, 0f);
    private static readonly ClimateGrowth Bare = new(BlockType.Air, 0f, 0f, 0f);

    /// <summary>Temperature in about [0, 1] at a column, before height cools it: blended from the lattice points every four blocks around it.</summary>
    public static float Temperature(float seed, int x, int z)
    {
        var gx = x >> 2;
        var gz = z >> 2;
        return BlendTemperature(
            LatticeTemperature(seed, gx, gz), LatticeTemperature(seed, gx + 1, gz),
            LatticeTemperature(seed, gx, gz + 1), LatticeTemperature(seed, gx + 1, gz + 1), x, z);
    }

    /// <summary>The temperature at lattice point (gx, gz), at world cell (4 gx, 4 gz).</summary>
    public static float LatticeTemperature(float seed, int gx, int gz)
    {
        float x = gx * TemperatureStep;
        float z = gz * TemperatureStep;
        return 0.5f + (0.5f * SimplexNoise.SimplexNoise.noise4D(seed, TemperatureLayer, x / TemperatureScale, z / TemperatureScale))
            + (0.04f * SimplexNoise.SimplexNoise.noise4D(seed, WobbleLayer, x / WobbleScale, z / WobbleScale));
    }

    /// <summary>The column's temperature from the four lattice points around it; a chunk and a lone column blend alike.</summary>
    public static float BlendTemperature(float t00, float t10, float t01, float t11, int x, int z)
    {
        var fx = (x & (TemperatureStep - 1)) * (1f / TemperatureStep);
        var fz = (z & (TemperatureStep - 1)) * (1f / TemperatureStep);
        var near = t00 + ((t10 - t00) * fx);
        var far = t01 + ((t11 - t01) * fx);
        return near + ((far - near) * fz);
    }

    /// <summary>
    /// The climate by temperature, wetness (the precipitation field, about 0.25 to 0.75) and the
    /// ground's height: high ground is mountain, and the land cools as it rises.
    /// </summary>
    public static Climate ClimateOf(float temperature, float wetness, int top)
    {
        if (top >= BareStoneFrom)
        {
            return Climate.Mountain;
        }

        var t = temperature - (Math.Max(0, top - SeaLevel) * CoolingPerBlock);
        if (t < SnowyBelow)
        {
            return Climate.Snowy;
        }

        if (t > DesertAbove && wetness < DesertDrierThan)
        {
            return Climate.Desert;
        }

        return wetness > ForestWetterThan ? Climate.Forest : Climate.Plains;
    }

    public static ClimateGrowth Growth(Climate climate) => climate switch
    {
        Climate.Plains => PlainsGrowth,
        Climate.Forest => ForestGrowth,
        Climate.Desert => DesertGrowth,
        Climate.Snowy => SnowyGrowth,
        _ => Bare,
    };

    /// <summary>The column at (x, z) from its height, temperature and precipitation.</summary>
    public static NaturalColumn Column(int seedBits, float h, float temperature, float wetness, int x, int z)
    {
        var top = TerrainColumns.FirstAtOrAbove(h) - 1;
        var depth = 3 + (int)(NaturalHash.Of(seedBits, x, 0, z, 1) % 3);
        return new NaturalColumn(top, ClimateOf(temperature, wetness, top), depth, temperature);
    }

    /// <summary>The column at (x, z) computed alone on the CPU, equal to the same column of a chunk.</summary>
    public static NaturalColumn Column(Noise noise, int x, int z)
    {
        noise.HeightAndPrecipitation(x, z, out var h, out var p);
        return Column(NaturalHash.SeedBits(noise.seed), h, Temperature(noise.seed, x, z), p, x, z);
    }

    /// <summary>Whether the column at (x, z) lies under the sea: its height alone decides.</summary>
    public static bool UnderSea(Noise noise, int x, int z)
    {
        noise.HeightAndPrecipitation(x, z, out var h, out _);
        return TerrainColumns.FirstAtOrAbove(h) - 1 < SeaLevel;
    }

    /// <summary>The ground and water of a column at height y: no trees, caves or ores.</summary>
    public static BlockType Cell(NaturalColumn column, int y, int seedBits, int x, int z)
    {
        var top = column.Top;
        if (y > top)
        {
            if (y > SeaLevel)
            {
                return BlockType.Air;
            }

            return y == SeaLevel && column.Climate == Climate.Snowy ? BlockType.Ice : BlockType.Water;
        }

        var below = top - y;
        if (column.Climate == Climate.Mountain)
        {
            return below == 0 && top >= SnowCapFrom ? BlockType.Snow : BlockType.Stone;
        }

        if (column.Sea && below < column.Depth - 1)
        {
            // The sea floor lies in patches of sand and gravel.
            return NaturalHash.Of(seedBits, x >> 2, 1, z >> 2, 2) % 3 == 0 ? BlockType.Gravel : BlockType.Sand;
        }

        if (column.Shore && below < column.Depth)
        {
            return column.Climate == Climate.Snowy && below == 0 && !column.Sea ? BlockType.Snow : BlockType.Sand;
        }

        return column.Climate switch
        {
            Climate.Desert => below < column.Depth ? BlockType.Sand : below < column.Depth + 3 ? BlockType.Sandstone : BlockType.Stone,
            Climate.Snowy => below == 0 ? BlockType.Snow : below < column.Depth ? BlockType.Soil : BlockType.Stone,
            _ => below == 0 ? BlockType.Grass : below < column.Depth ? BlockType.Soil : BlockType.Stone,
        };
    }
}
