/*
 * Measures how long filling one chunk's cell grid takes for the default world type and for the
 * natural one. Setup builds two ChunkTerrain objects over equal noise layers and the same seed, so
 * the world type is what sets them apart. Both benchmarks write into one shared grid and advance
 * one shared counter to pick the chunk.
 */
using BenchmarkDotNet.Attributes;
using Cubestead.World;
using SimplexNoise;

namespace Cubestead.Bench;

/// <summary>One chunk's terrain on one thread, natural beside classic, over the shipped layers.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NaturalTerrainBenchmarks
{
    private readonly byte[] grid = new byte[ChunkConfig.CELLS];
    private ChunkTerrain classic = null!;
    private ChunkTerrain natural = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var layers = new Dictionary<string, NoiseConfig>
        {
            ["height1"] = new(56f, 90f, 288f, -1f, 1f, 64f),
            ["height2"] = new(-8.5f, 8.5f, 56f, -1f, 1f, 32f),
            ["height3"] = new(-1.25f, 1.25f, 12f, -1f, 1f, 8f),
            ["precipitation"] = new(0.25f, 0.75f, 512f, -0.05f, 0.05f, 64f),
            ["soil"] = new(0.2f, 0.9f, 48f, -0.15f, 0.15f, 12f),
            ["grassPeak"] = new(74f, 86f, 192f, -3f, 3f, 24f),
        };
        classic = new ChunkTerrain(WorldNoise.Create(0.5f, NoiseKernel.CreateProgram(), layers));
        natural = new ChunkTerrain(WorldNoise.Create(0.5f, NoiseKernel.CreateProgram(), layers), WorldType.Natural);
    }

    // A new chunk each call, walking a 16 × 16 area, so neither type gains from one lucky spot.
    [Benchmark(Baseline = true)]
    public byte Classic()
    {
        // The mask keeps the index in 0 to 255 even once the counter wraps negative; index 37
        // gives chunk (5, 2).
        var at = next++ & 255;
        classic.Fill(grid, at & 15, at >> 4);
        return grid[1000];
    }

    [Benchmark]
    public byte Natural()
    {
        var at = next++ & 255;
        natural.Fill(grid, at & 15, at >> 4);
        return grid[1000];
    }
}
