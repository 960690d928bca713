/*
 * Checks how WorldBorder turns a coordinate into chunk indices, rounding down or up and keeping to
 * the border's chunks, and that those chunks hold the outermost cells.
 */
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class WorldBorderTests
{
    [Theory]
    [InlineData(-0.01f, -1, 0)]
    [InlineData(0f, 0, 0)]
    [InlineData(15.99f, 0, 1)]
    [InlineData(16f, 1, 1)]
    [InlineData(WorldBorder.LIMIT, WorldBorder.LAST_CHUNK, WorldBorder.LAST_CHUNK)]
    [InlineData(-WorldBorder.LIMIT, WorldBorder.FIRST_CHUNK, WorldBorder.FIRST_CHUNK + 1)]
    [InlineData(1e30f, WorldBorder.LAST_CHUNK, WorldBorder.LAST_CHUNK)]
    [InlineData(-1e30f, WorldBorder.FIRST_CHUNK, WorldBorder.FIRST_CHUNK + 1)]
    [InlineData(float.PositiveInfinity, WorldBorder.LAST_CHUNK, WorldBorder.LAST_CHUNK)]
    [InlineData(float.NaN, 0, 0)]
    public void Chunk_indices_of_a_coordinate_stay_within_the_chunks_of_the_border(float coordinate, int floor, int ceiling)
    {
        // 15.99 lies between chunk edges 0 and 1. Huge and infinite values end at the border
        // chunks, and NaN gives 0.
        Assert.Equal(floor, WorldBorder.ChunkFloor(coordinate));
        Assert.Equal(ceiling, WorldBorder.ChunkCeiling(coordinate));
    }

    [Fact]
    public void The_border_chunks_hold_the_outermost_cells()
    {
        // The shift rounds negative numbers down, as the chunk grid needs: -1 >> 4 is -1, while -1
        // / 16 is 0.
        Assert.Equal(WorldBorder.FIRST_CHUNK, -WorldBorder.LIMIT >> 4);
        Assert.Equal(WorldBorder.LAST_CHUNK, WorldBorder.LIMIT >> 4);
        // The limit must survive conversion to float, or coordinates at the border would shift.
        Assert.Equal(WorldBorder.LIMIT, (int)(float)WorldBorder.LIMIT);
    }
}
