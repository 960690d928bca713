/*
 * Checks plants in a world with a flat floor, in the layer straight above the floor blocks. One
 * test drives a click and a walk through scripted input and reads the result from the map, the
 * highlighted cell and the operate text. The other calls the map directly, then reads the edit
 * journal and reloads the chunk to show that both removals were stored.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

/// <summary>Plants on the flat test floor: walked through, struck by the ray, and gone with their ground.</summary>
public sealed class PlantTests
{
    private const int Air = (int)BlockType.Air;
    private const int Stone = (int)BlockType.Stone;
    private const int Grass = (int)BlockType.TallGrass;
    /// <summary>
    /// Layer 11: the top floor block is at y 10, so a plant here has that block as its ground.
    /// </summary>
    private const int Plant = PlayerWorld.FloorY + 1;

    [Fact]
    public void A_plant_is_walked_through_and_one_click_on_it_destroys_it()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0.5f));
        world.Map.addBlock(Grass, 0, Plant, 2);
        world.Map.addBlock((int)BlockType.RedFlower, 0, Plant + 1, 4);

        // Pitched down a little, so the crosshair falls on the grass ahead of the feet.
        world.Player.Look(new Vector3(35f, 0f, 0f));
        world.Play(world.Script().CapturePointer(true).NextFrame(30));
        Assert.Equal((0, Plant, 2), world.Render.HighlightedCell);

        world.Play(world.Script().CapturePointer(true).ButtonDown(MouseButton.Left).NextFrame().ButtonUp(MouseButton.Left));
        Assert.Equal(Air, world.BlockAt(0, Plant, 2));
        Assert.Equal("Operate: Destroy(0,11,2)", world.Player.operateText!.Text);

        // The grass goes back so that the walk has something to cross. Sixty frames are one
        // second, so z must grow by walkSpeed; a plant that blocked the player would cut that
        // short.
        world.Map.addBlock(Grass, 0, Plant, 2);
        world.Play(world.Script().CapturePointer(true).KeyDown(Key.W).NextFrame(60).KeyUp(Key.W));
        Assert.Equal(0.5f + world.Player.walkSpeed, world.Position.Z, 0.05f);
        Assert.Equal(Grass, world.BlockAt(0, Plant, 2));
    }

    [Fact]
    public void Removing_the_ground_takes_the_plant_and_both_stay_gone_after_a_reload()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        world.Map.addBlock(Grass, 20, Plant, 3);
        world.Map.updateRound(20, Plant, 3);
        // A plant beside the one that goes, on ground that stays.
        world.Map.addBlock(Grass, 21, Plant, 3);

        Assert.True(world.Map.Edits.Destroy(20, PlayerWorld.FloorY, 3));

        Assert.Equal(Air, world.BlockAt(20, Plant, 3));
        Assert.Equal(Grass, world.BlockAt(21, Plant, 3));
        var journal = world.Data.GetBlockEdit(PlayerWorld.WorldName);
        Assert.Contains(new EditRecord(Air, 20, PlayerWorld.FloorY, 3), journal);
        Assert.Contains(new EditRecord(Air, 20, Plant, 3), journal);

        // With chunks 16 wide, x 20 and x 21 both fall in chunk (1, 0), so the reload has to bring
        // back the neighbouring plant as well as the two gaps.
        world.Map.unloadChunk(1, 0);
        world.Map.loadChunk(1, 0);
        world.Settle();
        Assert.Equal(Air, world.BlockAt(20, PlayerWorld.FloorY, 3));
        Assert.Equal(Air, world.BlockAt(20, Plant, 3));
        Assert.Equal(Grass, world.BlockAt(21, Plant, 3));
    }
}
