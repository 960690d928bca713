using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

/// <summary>The world border on a flat world: the player stops there, chunk windows end there, edits beyond it are refused.</summary>
public sealed class BorderTests
{
    private const int Limit = WorldBorder.LIMIT;

    // A third of a second a frame (the clock's cap), so a sprint covers whole blocks even where
    // a float spaces its values one block apart.
    private const float LongFrame = 1f / 3f;

    [Theory]
    [InlineData(1, 0, 90f, false)]
    [InlineData(-1, 0, 270f, false)]
    [InlineData(0, 1, 0f, false)]
    [InlineData(0, -1, 180f, false)]
    [InlineData(1, 0, 90f, true)]
    [InlineData(-1, 0, 270f, true)]
    [InlineData(0, 1, 0f, true)]
    [InlineData(0, -1, 180f, true)]
    public void Walking_or_flying_toward_the_border_stops_on_it(int dirX, int dirZ, float yaw, bool flying)
    {
        using var world = new PlayerWorld();
        var start = new Vector3(dirX * (Limit - 3), PlayerWorld.FloorTop, dirZ * (Limit - 3));
        world.Open(start, new Vector3(0f, yaw, 0f), flying);

        // Ten blocks and more of sprinting, where only three are left.
        var script = world.Script().CapturePointer(true).KeyDown(Key.W).KeyDown(Key.LeftShift).NextFrame(6);
        var tracker = new InputTracker(script);
        while (!script.Finished)
        {
            world.Host.Step(LongFrame, tracker.Next());
        }

        var p = world.Position;
        // On the border exactly; across it only the rounding of the heading.
        Assert.Equal(dirX == 0 ? 0f : dirX * Limit, p.X, dirX == 0 ? 3 : 0);
        Assert.Equal(dirZ == 0 ? 0f : dirZ * Limit, p.Z, dirZ == 0 ? 3 : 0);
        Assert.Equal(PlayerWorld.FloorTop, p.Y, 2);
        Assert.Empty(world.Scene.Failures);
    }

    [Theory]
    [InlineData(1e30f, 0f)]
    [InlineData(-1e30f, 3e9f)]
    [InlineData(float.MaxValue, float.MinValue)]
    [InlineData(Limit, -Limit)]
    public void A_streaming_pass_far_out_loads_only_chunks_inside_the_border(float x, float z)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(Limit - 3, PlayerWorld.FloorTop, 0f));

        // Placed by hand, past every check on load: the pass itself must stay bounded.
        world.Player.Transform.Position = new Vector3(x, PlayerWorld.FloorTop, z);
        var streaming = world.Player.Object.GetRequiredComponent<ChunkStreaming>();
        streaming.UpdateChunkPass();

        var loaded = world.Map.getLoadedChunks();
        Assert.NotEmpty(loaded);
        Assert.All(loaded, c =>
        {
            Assert.InRange(c[0], WorldBorder.FIRST_CHUNK, WorldBorder.LAST_CHUNK);
            Assert.InRange(c[1], WorldBorder.FIRST_CHUNK, WorldBorder.LAST_CHUNK);
        });
        var window = streaming.findChunksInDistance(streaming.loadDistance);
        Assert.True(window.cx1 - window.cx0 <= (2 * streaming.loadDistance / Map.CHUNK_SIZE) + 1);
        Assert.True(window.cz1 - window.cz0 <= (2 * streaming.loadDistance / Map.CHUNK_SIZE) + 1);
    }

    [Theory]
    [InlineData(-Limit - 1, false)]
    [InlineData(-Limit, true)]
    [InlineData(-Limit + 1, true)]
    public void An_edit_beyond_the_border_is_refused_and_one_on_it_is_not(int x, bool allowed)
    {
        using var world = new PlayerWorld();
        var stand = new Vector3(-Limit + 4, PlayerWorld.FloorTop, 0f);
        world.Open(stand);
        var edits = world.Map.Edits;
        var body = world.Player.controller.Bounds;

        Assert.Equal(allowed, edits.Destroy(x, PlayerWorld.FloorY, 0));
        Assert.Equal(allowed, world.BlockAt(x, PlayerWorld.FloorY, 0) < 0);
        Assert.Equal(allowed, edits.TryPlace(0, new Vector3(x, PlayerWorld.FloorY + 2, 0f), stand, body));
        Assert.Equal(allowed, world.BlockAt(x, PlayerWorld.FloorY + 2, 0) >= 0);
        if (!allowed)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => world.Map.addBlock(0, x, PlayerWorld.FloorY + 3, 0));
            Assert.Throws<ArgumentOutOfRangeException>(() => world.Map.deleteBlock(x, PlayerWorld.FloorY, 0));
            Assert.True(world.BlockAt(x, PlayerWorld.FloorY + 3, 0) < 0);
            Assert.True(world.BlockAt(x, PlayerWorld.FloorY, 0) >= 0);
        }
    }
}
