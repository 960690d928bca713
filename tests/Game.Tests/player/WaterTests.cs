using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

/// <summary>A still pool three cells deep on the flat test floor: the body sinks and swims in it, the ray passes it.</summary>
public sealed class WaterTests
{
    private const int Water = (int)BlockType.Water;
    private const int Stone = (int)BlockType.Stone;
    private const int PoolTop = PlayerWorld.FloorY + 3;

    [Fact]
    public void The_body_sinks_slowly_and_settles_on_the_floor()
    {
        using var world = Pool(new Vector3(0f, PoolTop, 0f));

        world.Run(1f);
        // A fall would have reached the floor within the second; the sink speed is never passed.
        Assert.InRange(world.Position.Y, PoolTop - Player.SinkSpeed, PoolTop - 0.5f);
        Assert.InRange(world.Player.velocity.Y, -Player.SinkSpeed - 1e-4f, -0.9f * Player.SinkSpeed);

        world.Run(3f);
        Assert.Equal(PlayerWorld.FloorTop, world.Position.Y, 2);
        Assert.Equal(CollisionFlags.Below, world.Player.controller.CollisionFlags);
    }

    [Fact]
    public void Space_swims_up_from_the_floor_to_the_surface_and_no_higher_than_a_jump()
    {
        using var world = Pool(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        var afterOneSecond = 0f;
        var highest = 0f;

        world.Play(world.Script().CapturePointer(true).KeyDown(Key.Space).NextFrame(240).KeyUp(Key.Space), frame =>
        {
            afterOneSecond = frame == 59 ? world.Position.Y : afterOneSecond;
            highest = MathF.Max(highest, world.Position.Y);
        });

        // Eased up to the swim speed: about 1.9 cells in the first second.
        Assert.InRange(afterOneSecond - PlayerWorld.FloorTop, 1.6f, Player.SwimSpeed);
        // From the surface only jumps are left, and a jump out of water rises no more than one from the ground.
        Assert.InRange(highest, PoolTop - 0.5f, PoolTop + 2f);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void Walking_in_water_is_slower(bool inPool, float share)
    {
        using var world = inPool ? Pool(new Vector3(0f, PlayerWorld.FloorTop, -1f)) : Dry(new Vector3(0f, PlayerWorld.FloorTop, -1f));

        world.Play(world.Script().CapturePointer(true).KeyDown(Key.W).NextFrame(30).KeyUp(Key.W));

        Assert.Equal(world.Player.walkSpeed * share * 0.5f, world.Position.Z + 1f, 0.05f);
    }

    [Fact]
    public void The_ray_passes_the_water_to_the_floor_and_a_block_placed_there_replaces_the_water()
    {
        using var world = Pool(new Vector3(0f, PlayerWorld.FloorTop, -3f));
        var floor = new Vector3(0f, PlayerWorld.FloorY, 1f);
        var pixel = world.PixelOf(floor + new Vector3(0f, 0.5f, 0f));

        var hit = world.Player.Target(pixel);
        Assert.Equal(floor, hit.Object!.Transform.Position);
        // Along the pool's top row from outside it, the ray meets nothing.
        Assert.False(world.Scene.Physics.Raycast(new Ray(new Vector3(-6f, PoolTop, 1f), Vector3.UnitX), 8f).Hit);

        Assert.Equal(PlaceResult.Placed, world.Player.Place(pixel, Stone));
        Assert.Equal(Stone, world.BlockAt(0, PlayerWorld.FloorY + 1, 1));
        Assert.Contains(world.Data.GetBlockEdit(PlayerWorld.WorldName), r => r == new Cubestead.Storage.EditRecord(Stone, 0, PlayerWorld.FloorY + 1, 1));
    }

    [Fact]
    public void Placed_water_is_a_still_block_that_spreads_nowhere()
    {
        using var world = Dry(new Vector3(0f, PlayerWorld.FloorTop, -3f));
        var pixel = world.PixelOf(new Vector3(0f, PlayerWorld.FloorTop, 1f));

        Assert.Equal(PlaceResult.Placed, world.Player.Place(pixel, Water));
        world.Run(1f);

        Assert.Equal(Water, world.BlockAt(0, PlayerWorld.FloorY + 1, 1));
        Assert.Equal(-1, world.BlockAt(0, PlayerWorld.FloorY + 1, 2));
        Assert.Equal(-1, world.BlockAt(0, PlayerWorld.FloorY + 1, 0));
    }

    [Theory]
    [InlineData(PlayerWorld.FloorY + 2.5f, true)]
    [InlineData(PoolTop + 0.6f, false)]
    public void The_view_is_under_water_while_the_eye_is_in_a_water_cell(float eyeY, bool under)
    {
        using var world = Pool(new Vector3(0f, eyeY - PlayerRig.EYE_HEIGHT, 0f));
        world.Player.SetFlying(true);

        world.Run(0.1f);

        Assert.Equal(under, world.Render.UnderWater);
    }

    private static PlayerWorld Dry(Vector3 stand)
    {
        var world = new PlayerWorld();
        world.Open(stand);
        return world;
    }

    // Water over x -2..2, z -2..2, on the floor up to three cells high.
    private static PlayerWorld Pool(Vector3 stand)
    {
        var world = new PlayerWorld();
        world.Open(stand);
        for (var x = -2; x <= 2; x++)
        {
            for (var z = -2; z <= 2; z++)
            {
                for (var y = PlayerWorld.FloorY + 1; y <= PoolTop; y++)
                {
                    world.Map.addBlock(Water, x, y, z);
                    world.Map.updateRound(x, y, z);
                }
            }
        }

        return world;
    }
}
