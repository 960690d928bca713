using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;
using Simplex = SimplexNoise.SimplexNoise;

namespace Cubestead.Game.Tests.World;

/// <summary>
/// Values of the shipped terrain pinned as they stand, so that a one-line change to the noise or
/// the cell rules shows up here even where every rule-by-rule test still holds.
/// </summary>
public sealed class PinnedTerrainTests
{
    // Seed 0.5 and the packaged noise.json: the surface field and the highest solid cell per column.
    [Theory]
    [InlineData(0, 0, 77.05142f, 77)]
    [InlineData(15, 15, 82.34963f, 82)]
    [InlineData(0, 15, 82.366585f, 82)]
    [InlineData(15, 0, 80.07065f, 80)]
    [InlineData(7, 8, 82.01982f, 82)]
    [InlineData(3, 12, 81.76678f, 81)]
    [InlineData(11, 4, 81.21148f, 81)]
    [InlineData(8, 8, 82.62735f, 82)]
    [InlineData(1, 9, 79.832214f, 79)]
    [InlineData(13, 6, 81.5261f, 81)]
    public void Surface_heights_of_chunk_0_0_stay_as_pinned(int lx, int lz, float height, int top)
    {
        using var world = new WorldFixture();

        var grid = world.Map.calcChunk(0, 0).blocks;

        Assert.Equal(height, world.Map.sNoise.height(0, 0)[lx, lz]);
        Assert.Equal(top, HighestSolid(grid, lx, lz));
    }

    [Theory]
    [InlineData(0.5f, 0.6f, 0f, 0f, 0.86663777f)]
    [InlineData(0.5f, -3.1415925f, 1.25f, -2.5f, -0.0540021f)]
    [InlineData(0.25f, 54.782f, 10.1f, 3.3f, 0.08044144f)]
    [InlineData(-1f, 2f, -3f, 4f, 0.82654905f)]
    [InlineData(0.5f, 333.35f, -0.0625f, 0.0625f, -0.22518922f)]
    [InlineData(7.5f, 6.6f, 100.5f, -40.25f, 1.1496072f)]
    [InlineData(0.5f, -1428.57f, 0.125f, 0.375f, 1.4174904f)]
    [InlineData(2f, 0f, 0f, 0f, -0.60573655f)]
    [InlineData(0.9f, 93.139f, -12.5f, 9.75f, 0.52005655f)]
    [InlineData(0.5f, 3528.17f, 0.015625f, 31.96875f, 0.17388657f)]
    public void Six_octaves_of_4D_noise_stay_as_pinned(float x, float y, float z, float w, float expected) =>
        Assert.Equal(expected, Simplex.more4D(x, y, z, w, 6));

    private static int HighestSolid(int[] grid, int lx, int lz)
    {
        for (var y = Map.CHUNK_HEIGHT - 1; y >= 0; y--)
        {
            if (grid[ChunkConfig.CellIndex(lx, y, lz)] >= 0)
            {
                return y;
            }
        }

        return -1;
    }
}
