using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>Which cells of a see-through block get an object, on loading and on an edit alike.</summary>
public sealed class SeeThroughObjectTests : IDisposable
{
    // A 3 x 3 x 3 block in the air above the flat ground, around this centre.
    private const int X = 5;
    private const int Y = 71;
    private const int Z = 5;

    private readonly WorldFixture world = new(WorldFixture.FlatNoise(64f, 0.5f, 70f));

    public void Dispose() => world.Dispose();

    private Map Map => world.Map;

    [Theory]
    [InlineData(BlockType.Leaves, BlockType.Leaves, false)]
    [InlineData(BlockType.Glass, BlockType.Glass, false)]
    [InlineData(BlockType.Glass, BlockType.Leaves, true)]
    [InlineData(BlockType.Leaves, BlockType.Glass, true)]
    [InlineData(BlockType.Leaves, BlockType.Stone, true)]
    public void A_centre_walled_in_by_its_own_see_through_kind_has_no_object_until_one_wall_goes(BlockType shell, BlockType centre, bool centreStands)
    {
        Map.loadChunk(0, 0);
        world.DrainQueue();
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    Map.records.Add(new EditRecord((int)(dx == 0 && dy == 0 && dz == 0 ? centre : shell), X + dx, Y + dy, Z + dz));
                }
            }
        }

        Map.unloadChunk(0, 0);
        Map.loadChunk(0, 0);
        world.DrainQueue();
        Assert.Equal(centreStands, world.BlockAt(X, Y, Z) is not null);
        Assert.NotNull(world.BlockAt(X, Y + 1, Z));
        // A shell cell beside the centre and air, and at the corner, keeps its object whatever the centre is.
        Assert.NotNull(world.BlockAt(X + 1, Y + 1, Z + 1));

        Map.deleteBlock(X, Y + 1, Z);
        Map.updateRound(X, Y + 1, Z);
        Assert.NotNull(world.BlockAt(X, Y, Z));

        Map.addBlock((int)shell, X, Y + 1, Z);
        Map.updateRound(X, Y + 1, Z);
        Assert.Equal(centreStands, world.BlockAt(X, Y, Z) is not null);
    }
}
