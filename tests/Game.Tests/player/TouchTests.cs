/*
 * Plays scripted fingers against a player in a test world and checks the role each finger gets,
 * the joystick, the counts and the debug texts. Most tests open a world, build a script in which
 * NextFrame moves on to the next frame, and hand it to Play, whose callback runs after each frame
 * so that values in mid-script can be read. What is checked after Play is the state once the last
 * scripted event has been handled. The zone test needs no world, as it calls ZoneOf directly.
 */
using System.Numerics;
using Cubestead.World;
using static Cubestead.Players.Player;

namespace Cubestead.Game.Tests.Players;

public sealed class TouchTests
{
    /// <summary>
    /// At 1920 by 1080 the right half starts at 960 itself. The jump zone needs x above 1280 (two
    /// thirds of the width) and y below 360 (a third of the height), both strictly, so 1280 and 360
    /// still give Right. A width of 1001 divides by neither 2 nor 3 and pins the borders between
    /// 499.9 and 500.5 and between 667 and 667.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 959.9f, 500f, FingerType.Left)]
    [InlineData(1920, 1080, 960f, 500f, FingerType.Right)]
    [InlineData(1920, 1080, 1280f, 100f, FingerType.Right)]
    [InlineData(1920, 1080, 1280.5f, 100f, FingerType.Jump)]
    [InlineData(1920, 1080, 1900f, 359.5f, FingerType.Jump)]
    [InlineData(1920, 1080, 1900f, 360f, FingerType.Right)]
    [InlineData(1920, 1080, 100f, 50f, FingerType.Left)]
    [InlineData(1001, 600, 499.9f, 300f, FingerType.Left)]
    [InlineData(1001, 600, 500.5f, 300f, FingerType.Right)]
    [InlineData(1001, 600, 667f, 10f, FingerType.Right)]
    [InlineData(1001, 600, 667.5f, 10f, FingerType.Jump)]
    public void A_finger_takes_its_role_from_where_it_comes_down(int width, int height, float x, float y, FingerType expected)
    {
        Assert.Equal(expected, ZoneOf(new Vector2(x, y), width, height));
    }

    /// <summary>
    /// The rows fit a radius of 50 pixels and a walking speed of 3: a drag of 30 gives 30 / 50 * 3
    /// = 1.8, and 80 is past the radius but stays at 3. 120 is beyond 100, so the player sprints at
    /// 5 while the knob stops at 100 pixels.
    /// </summary>
    [Theory]
    [InlineData(30f, 1.8f, false, 30f)]
    [InlineData(80f, 3f, false, 80f)]
    [InlineData(120f, 5f, true, 100f)]
    public void The_joystick_walks_in_proportion_to_its_deflection_and_sprints_beyond_twice_its_radius(float drag, float perSecond, bool sprinting, float knob)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        var down = new Vector2(400f, 400f);
        // The finger comes down in frame 0 and drags in frame 1. The sixty frames after that last
        // one second, so the distance covered in them is the speed.
        var script = world.Script().FingerDown(0, down).NextFrame().DragTo(0, down + new Vector2(drag, 0f)).NextFrame(60);
        var afterDrag = Vector3.Zero;
        var knobPixels = 0f;

        world.Play(script, frame =>
        {
            if (frame == 1)
            {
                afterDrag = world.Position;
                // The knob's position is in canvas units, while the drag was given in screen
                // pixels, so it is scaled by screen width over canvas width before the two are
                // compared.
                knobPixels = world.Player.stick!.AnchoredPosition.X / world.Canvas.Rect.Width * world.ScreenWidth;
            }
        });

        Assert.Equal(perSecond, world.Position.X - afterDrag.X, 3);
        Assert.Equal(afterDrag.Z, world.Position.Z, 5);
        Assert.Equal(sprinting, world.Player.isSprinting);
        Assert.Equal(knob, knobPixels, 2);
        Assert.True(world.Player.joystick!.Object.ActiveSelf);
    }

    [Fact]
    public void The_joystick_sits_under_the_latest_left_finger_and_hides_when_any_left_finger_ends()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        var joystick = world.Player.joystick!;
        var script = world.Script().FingerDown(0, new Vector2(300f, 200f)).NextFrame().FingerDown(1, new Vector2(600f, 540f)).NextFrame().Lift(1);
        Assert.False(joystick.Object.ActiveSelf);

        world.Play(script, frame =>
        {
            if (frame == 1)
            {
                // 1080 pixels high is 720 units, so each pixel is two thirds of a unit.
                Assert.True(joystick.Object.ActiveSelf);
                Assert.Equal(400f, joystick.AnchoredPosition.X, 3);
                Assert.Equal(360f, joystick.AnchoredPosition.Y, 3);
                Assert.Equal("Touch: 2, 0(1920,1080)", world.Player.touchText!.Text);
            }
        });

        // Finger 0 is still down here and still counted, yet the end of finger 1 alone hides the
        // joystick and clears the start position.
        Assert.False(joystick.Object.ActiveSelf);
        Assert.Equal(Vector2.Zero, world.Player.leftTouchStartPos);
        Assert.Equal("Touch: 1, 0(1920,1080)", world.Player.touchText!.Text);
        Assert.Equal("TouchEvent: Left Touch End (600,540)", world.Player.touchEventText!.Text);
    }

    [Fact]
    public void A_jump_finger_stays_one_wherever_it_slides_and_its_moves_leave_no_event()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        // The finger starts in the jump zone and slides to a place where a new finger would be
        // Left.
        var script = world.Script().FingerDown(4, new Vector2(1800f, 100f)).NextFrame().DragTo(4, new Vector2(300f, 900f)).NextFrame().Lift(4);

        world.Play(script, frame =>
        {
            if (frame == 1)
            {
                Assert.True(world.Player.tryUp);
                // Frame 1 already holds the drag, so finding the text of the press here shows that
                // the move wrote nothing.
                Assert.Equal("TouchEvent: Jump Down (1800,100)", world.Player.touchEventText!.Text);
            }
        });

        Assert.False(world.Player.tryUp);
        // The slot keeps its role after the lift; only tryUp is reset.
        Assert.Equal(FingerType.Jump, world.Player.fingers[4]);
        Assert.Equal("TouchEvent: Jump Up (300,900)", world.Player.touchEventText!.Text);
        Assert.Equal(0, world.Player.leftFingerCount);
        Assert.Equal(Vector3.Zero, world.Player.targetRotation);
    }

    /// <summary>
    /// The second finger uses id + 100, so the ids tried are 20, 120, 57, 157, -1 and 99. The
    /// positions are in the left and right zones, where a finger with a valid id would be counted
    /// and a right one could turn the view.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(57)]
    [InlineData(-1)]
    public void Finger_ids_outside_the_slots_are_ignored(int id)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        var script = world.Script().FingerDown(id, new Vector2(300f, 300f)).FingerDown(id + 100, new Vector2(1500f, 600f)).NextFrame()
            .DragTo(id, new Vector2(350f, 300f)).DragTo(id + 100, new Vector2(1600f, 600f)).NextFrame().Lift(id).Lift(id + 100);

        world.Play(script);

        Assert.Equal(0, world.Player.leftFingerCount);
        Assert.Equal(0, world.Player.rightFingerCount);
        Assert.Equal("", world.Player.touchEventText!.Text);
        Assert.Equal(Vector3.Zero, world.Player.targetRotation);
        Assert.Equal("Touch: 0, 0(1920,1080)", world.Player.touchText!.Text);
    }

    [Fact]
    public void A_finger_put_down_while_paused_is_not_counted_when_it_lifts_after_play_resumes()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f), new Vector3(40f, 0f, 0f));
        world.Clock.TimeScale = 0f;
        var script = world.Script().FingerDown(0, new Vector2(300f, 300f)).FingerDown(1, new Vector2(1500f, 600f)).NextFrame(5)
            .DragTo(1, new Vector2(1510f, 600f)).NextFrame().Lift(0).Lift(1).NextFrame()
            .FingerDown(2, new Vector2(1500f, 600f)).NextFrame(5).Lift(2);

        // Found before the script plays, because afterwards the ray would meet the newly placed
        // stone instead.
        var target = TargetOf(world, new Vector2(1500f, 600f));

        // The callback sets the time scale for the frame that follows it: frames 0 to 4 are
        // paused, and frame 5, which holds the drag, is the first to run.
        world.Play(script, frame => world.Clock.TimeScale = frame < 4 ? 0f : 1f);

        // Counting the two lifts without their presses would take both counts below zero.
        Assert.Equal(0, world.Player.leftFingerCount);
        Assert.Equal(0, world.Player.rightFingerCount);
        // The drag of finger 1 came after play resumed, but its press was not taken, so the view
        // keeps its starting pitch of 40.
        Assert.Equal(new Vector3(40f, 0f, 0f), world.Player.targetRotation);

        // The later tap was counted from zero, so it places as a tap should.
        Assert.Equal("Operate: Place(" + target + ") Stone", world.Player.operateText!.Text);
    }

    // The cell against the struck face under a pixel, found with the world's own ray.
    private static string TargetOf(PlayerWorld world, Vector2 pixel)
    {
        // The camera needs the screen size to turn a pixel into a ray, so it is set to the size
        // the script's pixels refer to.
        world.Camera.ScreenWidth = world.ScreenWidth;
        world.Camera.ScreenHeight = world.ScreenHeight;
        var hit = world.Scene.Physics.Raycast(world.Camera.ScreenPointToRay(pixel), world.Player.methodDistance);
        Assert.True(hit.Hit && hit.Object!.Tag == Map.BLOCK_TAG, "the test needs a block under the tap");
        // A block at (0, 4, 1) struck on its top has the normal (0, 1, 0), which gives the cell
        // (0, 5, 1).
        var t = hit.Object!.Transform.Position + hit.Normal;
        return (int)t.X + "," + (int)t.Y + "," + (int)t.Z;
    }
}
