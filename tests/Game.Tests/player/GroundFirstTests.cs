using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

/// <summary>Ground loaded behind a long spawn queue gets its block objects before the player reaches it.</summary>
public sealed class GroundFirstTests : IDisposable
{
    // Far from the spawn, in the middle of its chunk.
    private const float X = 808.5f;
    private const float Z = 8.5f;

    private readonly PlayerWorld world = new();
    private readonly HashSet<Transform> backlog = [];
    private readonly List<BlockToLoad> queued;
    private readonly Transform ground;

    public GroundFirstTests()
    {
        world.Open(new Vector3(8f, PlayerWorld.FloorTop, 8f));
        // A row of chunks far off, 256 blocks each: far more than the second of frames below spawns.
        for (var cx = 40; cx < 70; cx++)
        {
            world.Map.loadChunk(cx, 40);
            backlog.Add(world.Map.getChunkConfig(cx, 40).blockGroup.Transform);
        }

        world.Map.loadChunk(50, 0);
        ground = world.Map.getChunkConfig(50, 0).blockGroup.Transform;
        queued = [.. world.Map.blocksToLoad];
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_player_dropped_onto_it_lands_and_the_rest_of_the_queue_keeps_its_order()
    {
        world.Player.Transform.Position = new Vector3(X, PlayerWorld.FloorTop + 1f, Z);
        world.Player.SetVelocity(Vector3.Zero);

        world.Run(1f);

        Assert.Equal(PlayerWorld.FloorTop, world.Position.Y, 0.01f);
        Assert.NotNull(ground.FindChild("(808,10,8)"));
        Assert.DoesNotContain(world.Map.blocksToLoad, entry => entry.parent == ground);
        var before = queued.Where(entry => backlog.Contains(entry.parent)).ToList();
        var left = world.Map.blocksToLoad.Where(entry => backlog.Contains(entry.parent)).ToList();
        Assert.NotEmpty(left);
        Assert.Equal(before[^left.Count..], left);
    }

    [Fact]
    public void A_block_within_reach_in_the_next_chunk_can_be_aimed_at_before_the_queue_comes_to_it()
    {
        world.Map.loadChunk(51, 0);
        // Near the east edge of the ground chunk, facing east, too far from the border for the body's way to cross it.
        world.Player.Transform.Position = new Vector3(813.5f, PlayerWorld.FloorTop, Z);
        world.Player.SetVelocity(Vector3.Zero);
        world.Player.Look(new Vector3(0f, 90f, 0f));

        world.Run(0.1f);

        var hit = world.Player.Target(world.PixelOf(new Vector3(817f, PlayerWorld.FloorTop, 8f)));
        Assert.True(hit.Hit);
        Assert.Equal(new Vector3(817f, PlayerWorld.FloorY, 8f), hit.Object!.Transform.Position);
        Assert.Contains(world.Map.blocksToLoad, entry => backlog.Contains(entry.parent));
    }

    [Fact]
    public void A_player_flying_high_above_it_leaves_it_in_its_turn()
    {
        world.Player.SetFlying(true);
        world.Player.Transform.Position = new Vector3(X, PlayerWorld.FloorTop + 30f, Z);
        world.Player.SetVelocity(Vector3.Zero);

        world.Run(0.5f);

        Assert.Equal(queued.Count(entry => entry.parent == ground), world.Map.blocksToLoad.Count(entry => entry.parent == ground));
    }
}
