using System.Globalization;
using Cubestead.Game.Tests.TestSupport;

namespace Cubestead.Game.Tests.World;

/// <summary>
/// Whole classic chunks hashed cell by cell, pinned at values taken before any other world type
/// existed: any change to the classic cells, anywhere in a chunk, shows up here.
/// </summary>
public sealed class ClassicGoldenTests
{
    [Theory]
    [InlineData(0.5f, 0, 0, "860942d13952e20f")]
    [InlineData(0.5f, -1, 2, "39d730d7650a9f1c")]
    [InlineData(0.972270905971527f, 3, -5, "dc88ad40e0673663")]
    [InlineData(0.972270905971527f, -40000, 52000, "5a65cf10823fba10")]
    [InlineData(4821.375f, 17, 17, "33e0cb0d8f1c668b")]
    [InlineData(4821.375f, 1000000, -999999, "935c6279f5fb5b0a")]
    [InlineData(-17.25f, -3, -3, "7bad8fed16ac693b")]
    public void Classic_chunks_keep_their_cells(float seed, int cx, int cz, string expected)
    {
        using var world = new WorldFixture(seed: seed);

        var grid = world.Map.calcChunk(cx, cz).blocks;

        Assert.Equal(expected, Hash(grid));
    }

    private static string Hash(int[] grid)
    {
        var hash = 14695981039346656037UL;
        foreach (var cell in grid)
        {
            hash = (hash ^ (uint)cell) * 1099511628211UL;
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
