/*
 * Checks what the player's view ray picks out and what a tap, a hold or a mouse button then does
 * to that block. Each test opens a flat world, sets up blocks and a pose, plays scripted input,
 * and reads the map together with the operate text, which stays empty when nothing was done. The
 * touch tests share OpenFacingBlock, which supplies the pixel to touch; the mouse tests capture
 * the pointer first and aim by the player's rotation.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

public sealed class TargetingTests
{
    private const int Stone = (int)BlockType.Stone;
    private const int Air = (int)BlockType.Air;

    // Standing three blocks south of (3, 10, -4) and a little west, so its top lies right of the centre.
    private static readonly Vector3 Stand = new(2.6f, PlayerWorld.FloorTop, -7f);
    /// <summary>
    /// The middle of the top face of block (3, 10, -4), so a ray through its pixel strikes that
    /// face and a placed block goes to y 11.
    /// </summary>
    private static readonly Vector3 TopOfBlock = new(3f, PlayerWorld.FloorTop, -4f);

    [Fact]
    public void A_short_tap_places_stone_against_the_struck_face()
    {
        // The touch lasts 1 + 1 + 15 frames before the lift, about 0.28 s.
        using var world = OpenFacingBlock(out var pixel);

        // Ten pixels out and back within 0.3 s: still a tap.
        var script = world.Script().FingerDown(0, pixel).NextFrame().DragTo(0, pixel + new Vector2(10f, 0f)).NextFrame()
            .DragTo(0, pixel).NextFrame(15).Lift(0);
        world.Play(script);

        Assert.Equal(Stone, world.BlockAt(3, 11, -4));
        Assert.Equal("Operate: Place(3,11,-4) Stone", world.Player.operateText!.Text);
        Assert.False(world.Player.rightTouchVaild);
    }

    [Fact]
    public void Holding_still_destroys_the_block_once_when_the_hold_passes_one_second_and_lifting_places_nothing()
    {
        using var world = OpenFacingBlock(out var pixel);
        float? destroyedAt = null;
        // The finger stays down for 1.5 s, leaving half a second after the block goes in which a
        // repeated destroy would show.
        var script = world.Script().FingerDown(0, pixel).NextFrame(90).Lift(0);

        // The ??= keeps the time of the first frame on which the block is gone; later frames leave
        // it alone.
        world.Play(script, () => destroyedAt ??= world.BlockAt(3, 10, -4) == Air ? world.Clock.Time : null);

        Assert.NotNull(destroyedAt);
        // The hold is noticed on a frame, so the block may go slightly after one second; one and a
        // half frames allow for that and for rounding.
        Assert.InRange(destroyedAt.Value - world.Player.rightTouchStartTime, 1f, 1f + (1.5f * PlayerWorld.FrameTime));
        Assert.Equal("Operate: Destroy(3,10,-4)", world.Player.operateText!.Text);
        // The block underneath comes under the same ray once the first is gone, so it would be
        // lost if the hold struck twice. The emptied cell is where a block placed on lifting would
        // land.
        Assert.NotEqual(Air, world.BlockAt(3, 9, -4));
        Assert.Equal(Air, world.BlockAt(3, 10, -4));
    }

    [Fact]
    public void A_drag_beyond_the_valid_distance_only_turns_the_view()
    {
        using var world = OpenFacingBlock(out var pixel);
        // The 90 frames after the drag exceed the one-second hold, so the block survives because
        // of the distance moved and not for lack of time.
        var script = world.Script().FingerDown(0, pixel).NextFrame().DragTo(0, pixel + new Vector2(60f, 0f)).NextFrame(90).Lift(0);

        world.Play(script);

        // The 60 pixels dragged turn the view by 30 degrees, half a degree each.
        Assert.Equal(30f, world.Player.targetRotation.Y);
        Assert.NotEqual(Air, world.BlockAt(3, 10, -4));
        Assert.Equal(Air, world.BlockAt(3, 11, -4));
        Assert.Equal("", world.Player.operateText!.Text);
    }

    [Fact]
    public void A_second_right_finger_neither_restarts_nor_ends_the_tap()
    {
        using var world = OpenFacingBlock(out var pixel);
        var other = new Vector2(1700f, 900f);
        // Finger 0 is never lifted, so the tap must still be pending when the script ends; only
        // finger 1 comes and goes.
        var script = world.Script().FingerDown(0, pixel).NextFrame(3).FingerDown(1, other).NextFrame(3).Lift(1).NextFrame(3);
        var startTime = float.NaN;
        // Keeps the start time seen on the first frame, before the second finger lands, for
        // comparison at the end.
        world.Play(script, frame => startTime = frame == 0 ? world.Player.rightTouchStartTime : startTime);

        Assert.True(world.Player.rightTouchVaild);
        Assert.Equal(startTime, world.Player.rightTouchStartTime);
        Assert.Equal(Air, world.BlockAt(3, 11, -4));
    }

    /// <summary>
    /// A cell y spans y - 0.5 to y + 0.5. Cell 11 ends at 11.5: with the feet at 12.2 the gap of
    /// 0.7 is refused although the body is clear of it, while at 13.2 the gap of 1.7 is accepted.
    /// Looking up, a ceiling at 13 offers cell 12, which the head is in, and a ceiling at 14 offers
    /// cell 13, which is free. At x 0.6 the body reaches into column 1, whose near side is at 0.5.
    /// </summary>
    [Theory]
    [InlineData("standing, the cell at the feet", 0f, PlayerWorld.FloorTop, false, 89f, null, 0, 11, false)]
    [InlineData("flying, the cell just below the feet", 0f, 12.2f, true, 89f, null, 0, 11, false)]
    [InlineData("standing, the cell at head height", 0f, PlayerWorld.FloorTop, false, -89f, 13, 0, 12, false)]
    [InlineData("standing, the cell beside the head", 0.6f, PlayerWorld.FloorTop, false, -89f, 13, 1, 12, false)]
    [InlineData("standing, the cell above the head", 0f, PlayerWorld.FloorTop, false, -89f, 14, 0, 13, true)]
    [InlineData("flying, the cell well below the feet", 0f, 13.2f, true, 89f, null, 0, 11, true)]
    public void The_place_rule_refuses_cells_near_the_feet_and_cells_the_body_overlaps(
        string what, float x, float y, bool flying, float pitch, int? ceilingY, int cellX, int cellY, bool placed)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(x, y, 0f), new Vector3(pitch, 0f, 0f), flying);
        // Without a ceiling the ray goes down and strikes the floor, so the candidate cell is the
        // one on top of it.
        if (ceilingY is { } top)
        {
            world.Map.addBlock(Stone, cellX, top, 0);
        }

        world.Play(world.Script().CapturePointer(true).ButtonDown(MouseButton.Right).NextFrame().ButtonUp(MouseButton.Right));

        Assert.True((world.BlockAt(cellX, cellY, 0) == Stone) == placed, what);
        Assert.Equal(placed ? "Operate: Place(" + cellX + "," + cellY + ",0) Stone" : "", world.Player.operateText!.Text);
    }

    /// <summary>
    /// In the first row the blocks at x 0 and 1 meet at x 0.5, exactly where the ray runs. Ties go
    /// to the larger coordinate, on z as well as on x, and the other block must stay.
    /// </summary>
    [Theory]
    // Standing on the face shared by two blocks ahead, looking along it: the one on the positive side.
    [InlineData(0.5f, 0f, 0f, 0, 1, 3, 3)]
    [InlineData(-0.5f, 0f, 0f, -1, 0, 3, 3)]
    [InlineData(0f, 0.5f, 90f, 3, 3, 0, 1)]
    public void A_view_ray_along_the_face_between_two_blocks_destroys_the_one_above_it(float x, float z, float yaw, int lowX, int highX, int lowZ, int highZ)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(x, PlayerWorld.FloorTop, z), new Vector3(0f, yaw, 0f));
        world.Map.addBlock(Stone, lowX, 12, lowZ);
        world.Map.addBlock(Stone, highX, 12, highZ);

        world.Play(world.Script().CapturePointer(true).ButtonDown(MouseButton.Left).NextFrame().ButtonUp(MouseButton.Left));

        Assert.Equal("Operate: Destroy(" + highX + ",12," + highZ + ")", world.Player.operateText!.Text);
        Assert.Equal(Air, world.BlockAt(highX, 12, highZ));
        Assert.Equal(Stone, world.BlockAt(lowX, 12, lowZ));
    }

    /// <summary>
    /// The near face of a block at z 5 is 4.5 ahead of the player's position and that of one at z 6
    /// is 5.5 ahead, so the two rows hold the reach between them.
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(3, true, false)]
    [InlineData(5, false, true)]
    [InlineData(6, false, false)]
    public void Only_a_block_that_is_the_first_thing_hit_within_reach_is_destroyed(int blockZ, bool screenInFront, bool destroyed)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        world.Map.addBlock(Stone, 0, 12, blockZ);
        if (screenInFront)
        {
            // A collider that is not a block, standing between the player and the block: the ray
            // must stop at it, not pass through to the stone behind.
            var screen = world.Scene.CreateObject("Screen");
            screen.Tag = "Untagged";
            screen.Transform.Position = new Vector3(0f, 12.1f, 1.5f);
            screen.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 0.2f) });
        }

        world.Play(world.Script().CapturePointer(true).ButtonDown(MouseButton.Left).NextFrame().ButtonUp(MouseButton.Left));

        Assert.Equal(destroyed ? Air : Stone, world.BlockAt(0, 12, blockZ));
        Assert.Equal(destroyed ? "Operate: Destroy(0,12," + blockZ + ")" : "", world.Player.operateText!.Text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_destroy_rule_leaves_the_bottom_layer_standing(int layer, bool destroyed)
    {
        // A shaft dug down to the layer, the player standing in it and looking at its floor.
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f), new Vector3(89f, 0f, 0f));
        // Removes y 10 down to layer + 1, so the layer under test becomes the floor of the shaft.
        for (var y = PlayerWorld.FloorY; y > layer; y--)
        {
            world.Map.deleteBlock(0, y, 0);
            world.Map.updateRound(0, y, 0);
        }

        // Block tops lie half a unit above their y, so this puts the feet on the layer.
        world.Player.Transform.Position = new Vector3(0f, layer + 0.5f, 0f);

        world.Play(world.Script().CapturePointer(true).ButtonDown(MouseButton.Left).NextFrame().ButtonUp(MouseButton.Left));

        Assert.Equal(destroyed, world.BlockAt(0, layer, 0) == Air);
        Assert.Equal(destroyed ? "Operate: Destroy(0," + layer + ",0)" : "", world.Player.operateText!.Text);
        // The digging above touched only higher layers, so a record at this y can come only from
        // the click.
        Assert.Equal(destroyed, world.Data.GetBlockEdit(PlayerWorld.WorldName).Any(record => record.y == layer));
    }

    [Fact]
    public void The_targeted_block_is_outlined_with_a_crosshair_only_while_the_pointer_is_captured()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        world.Map.addBlock(Stone, 0, 12, 3);
        var outlined = ((int X, int Y, int Z)?)null;
        var crosshair = false;
        var script = world.Script().CapturePointer(true).NextFrame().CapturePointer(false);

        // The outline and crosshair are read during the first frame, because releasing the pointer
        // afterwards clears them; the checks on the world itself then see the released state.
        world.Play(script, frame =>
        {
            if (frame == 0)
            {
                outlined = world.Render.HighlightedCell;
                crosshair = world.Render.ShowCrosshair;
            }
        });

        Assert.Equal((0, 12, 3), outlined);
        Assert.True(crosshair);
        Assert.Null(world.Render.HighlightedCell);
        Assert.False(world.Render.ShowCrosshair);
    }

    /// <summary>
    /// Opens the world with the player looking 30 degrees down at the block and gives the pixel of
    /// its top face. The pixel depends on the camera's pose, so it is worked out after opening. The
    /// caller disposes the world.
    /// </summary>
    private static PlayerWorld OpenFacingBlock(out Vector2 pixel)
    {
        var world = new PlayerWorld();
        world.Open(Stand, new Vector3(30f, 0f, 0f));
        pixel = world.PixelOf(TopOfBlock);
        // On the default 1920 by 1080 screen this asks for x above 960 and y above 360; a touch
        // elsewhere would not test the right finger's rules.
        Assert.True(pixel.X > world.ScreenWidth / 2 && pixel.Y > world.ScreenHeight / 3, "the block must lie under the right zone");
        return world;
    }
}
