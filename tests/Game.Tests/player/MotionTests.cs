/*
 * Checks the player's motion and view: falling, resting, jumping, walking, flying, turning, and
 * the texts that report them. Most tests open a PlayerWorld at a chosen place, play scripted keys,
 * mouse moves or touches at sixty frames a second, and compare the player's state with a value
 * worked out by hand. Yaw is read from the player's own transform and pitch from the camera's,
 * while targetRotation holds the angles that both ease toward. Time matters to the jump tests,
 * since no jump is allowed in the first second of game time.
 */
using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Players;

public sealed class MotionTests
{
    [Fact]
    public void On_start_the_player_takes_the_interface_root_and_keeps_the_screen_awake()
    {
        // The world is not opened here: the constructor alone must have brought the player far
        // enough to hold these references.
        using var world = new PlayerWorld();

        Assert.Same(world.Canvas, world.Player.canvasRT);
        Assert.Same(world.Player.Object.GetComponent<CharacterCapsule>(), world.Player.controller);
        Assert.True(world.Platform.ScreenKeptAwake);
    }

    [Fact]
    public void A_bare_player_without_labels_joystick_or_interface_root_still_runs()
    {
        // A floor of plain boxes, no world map, no canvas: only the rig.
        var services = new Services(new Log(), new DataFolder(Path.GetTempPath()), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        Player? player = null;
        var host = new Host(services, [new SceneDefinition("Bare", scene =>
        {
            for (var x = -2; x <= 2; x++)
            {
                for (var z = -2; z <= 2; z++)
                {
                    var box = scene.CreateObject("Floor");
                    box.Transform.Position = new Vector3(x, 0f, z);
                    box.AddComponent(new BoxCollider());
                }
            }

            // The two nulls stand where a full world would pass its own objects, so the frames
            // below run with neither of them.
            player = PlayerRig.Create(scene, null!, null!, new Vector3(0f, 2f, 0f));
        })]);
        var scene = host.LoadNow("Bare");
        // Finger 0 is on the left half of the screen, finger 1 on the right half and finger 2 in
        // the jump zone. Together they take the player through its touch paths while no label or
        // joystick exists to show them.
        var script = new ScriptedInput(1920, 1080).FingerDown(0, new Vector2(300f, 300f)).FingerDown(1, new Vector2(1500f, 700f)).FingerDown(2, new Vector2(1800f, 100f))
            .NextFrame().DragTo(0, new Vector2(330f, 300f)).DragTo(1, new Vector2(1520f, 700f)).Lift(2).NextFrame(80).Lift(0).Lift(1).NextFrame();
        var tracker = new InputTracker(script);

        while (!script.Finished)
        {
            host.Step(1f / 60f, tracker.Next());
        }

        Assert.Empty(scene.Failures);
        // The boxes are centred on height 0, so their tops are at 0.5. The 20 pixels that finger 1
        // moved, at half a degree each, make the 10 degrees of yaw.
        Assert.Equal(0.5f, player!.Transform.Position.Y, 2);
        Assert.Equal(10f, player.targetRotation.Y);
        host.Shutdown();
    }

    [Fact]
    public void A_player_dropped_onto_generated_terrain_comes_to_rest()
    {
        using var world = new PlayerWorld(flat: false);
        world.Open(new Vector3(8.5f, 140f, 8.5f));

        world.Run(6f);
        var rest = world.Position;
        world.Run(1f);

        // Exact equality is meant: a resting player must not creep or jitter by even a rounding
        // step over another second.
        Assert.Equal(rest, world.Position);
        Assert.Equal("velocity: (0, 0, 0)", world.Player.velocityText!.Text);
        Assert.Equal("collisionFlags: Below", world.Player.collisionText!.Text);
        Assert.True(rest.Y < 140f - 20f, "the player should have fallen onto the terrain, not hung in the air at " + rest.Y);

        // Feet rest on a block's top face, a skin's width above it.
        var above = rest.Y - 0.5f - MathF.Floor(rest.Y - 0.5f);
        Assert.InRange(above, 0f, 2f * PhysicsWorld.Skin);
    }

    [Fact]
    public void Holding_jump_jumps_only_after_the_first_second_and_then_once_per_rest_time()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        // A low jump lands well within the rest time, so only the rest time holds the next one back.
        world.Player.jumpSpeed = 2f;
        var jumps = new List<float>();
        var script = world.Script().FingerDown(0, new Vector2(1800f, 100f)).NextFrame(200);

        world.Play(script, () =>
        {
            // The callback runs after each frame. Clearing the log once a jump is noted keeps the
            // same line from being counted again in the next frame.
            if (world.LogLines.Lines.Count > 0 && world.LogLines.Lines[^1] == "jump")
            {
                jumps.Add(world.Clock.Time);
                world.LogLines.Clear();
            }
        });

        Assert.True(world.Player.tryUp);
        Assert.True(jumps.Count >= 2, "expected repeated jumps while held, got " + jumps.Count);
        Assert.True(jumps[0] > 1f, "no jump while the game time is 1 s or less, got one at " + jumps[0]);
        for (var i = 1; i < jumps.Count; i++)
        {
            var gap = jumps[i] - jumps[i - 1];
            Assert.True(gap > world.Player.jumpRestTime, "a jump " + gap + " s after the one before");
            // A tenth of a second, six frames, is the slack for landing and for frame steps.
            // Together with the check above it pins the gap to the rest time from both sides.
            Assert.True(gap < world.Player.jumpRestTime + 0.1f, "each jump should come as soon as it is allowed, not " + gap + " s later");
        }
    }

    [Fact]
    public void A_wall_beside_the_player_neither_grounds_it_in_the_air_nor_stops_a_jump_from_the_floor()
    {
        using var world = new PlayerWorld();

        // Flush against a wall's west face, high enough to be still falling once jumps are allowed.
        var flush = 1.5f - PlayerRig.RADIUS - PhysicsWorld.Skin;
        // The fall from 20 to the floor top at 10.5 takes longer than the first second, so Space
        // is held in mid-air while jumping is already allowed. A wall wrongly taken for ground
        // would trigger a jump up there.
        world.Open(new Vector3(flush, 20f, 0.5f));
        for (var y = PlayerWorld.FloorY + 1; y <= PlayerWorld.FloorY + 12; y++)
        {
            world.Map.addBlock(0, 2, y, 0);
        }

        var lastHeight = float.NaN;
        var jumpHeight = float.NaN;
        var script = world.Script().CapturePointer(true).KeyDown(Key.Space).NextFrame(120);

        world.Play(script, () =>
        {
            // Takes the height from the frame before the jump, because by the time the log line is
            // seen the jump may have moved the player. That is why lastHeight is updated only
            // after this check.
            if (float.IsNaN(jumpHeight) && world.LogLines.Lines.Contains("jump"))
            {
                jumpHeight = lastHeight;
            }

            lastHeight = world.Position.Y - PlayerWorld.FloorTop;
        });

        // The ground test looks one radius below the feet, and the wall must not count as ground.
        Assert.False(float.IsNaN(jumpHeight), "no jump from the floor beside the wall");
        Assert.InRange(jumpHeight, 0f, PlayerRig.RADIUS);
        // Exact, because sliding down along the wall must not push the body sideways.
        Assert.Equal(flush, world.Position.X);
    }

    [Fact]
    public void Fall_speed_builds_up_while_each_move_meets_the_ground_and_a_wall_together()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop + PhysicsWorld.Skin, 0.5f));
        world.Map.addBlock(0, 2, PlayerWorld.FloorY + 1, 0);
        // Starts the player touching both wall and floor with a sideways speed of 2 into the wall,
        // so that each move runs into the two at once.
        world.Player.initConfig(new PlayerInfo(new Vector3(1.5f - PlayerRig.RADIUS - PhysicsWorld.Skin, PlayerWorld.FloorTop + PhysicsWorld.Skin, 0.5f), Vector3.Zero, new Vector3(2f, 0f, 0f), false));

        world.Run(1f);

        Assert.Equal("collisionFlags: Sides, Below", world.Player.collisionText!.Text);
        // Falling speed has grown for a second although the height has not changed, and the speed
        // into the wall is kept. Contrast the rest on terrain above, where the flags read Below
        // alone and the velocity is zero.
        Assert.Equal("velocity: (2, -9, 0)", world.Player.velocityText!.Text);
        Assert.Equal(PlayerWorld.FloorTop, world.Position.Y, 2);
    }

    [Fact]
    public void A_flying_player_neither_falls_nor_jumps_and_climbs_while_up_is_held()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, 15f, 0.5f), flying: true);
        // Waits past the first second, so that the missing jump below is due to flying and not to
        // the early ban on jumps.
        world.Run(1.5f);
        Assert.Equal(15f, world.Position.Y);

        var script = world.Script().CapturePointer(true).KeyDown(Key.Space).NextFrame(59);
        world.Play(script);

        Assert.Equal(15f + world.Player.flyVerticalSpeed, world.Position.Y, 2);
        Assert.DoesNotContain("jump", world.LogLines.Lines);
    }

    /// <summary>
    /// A pixel of mouse movement turns half a degree. So 0 - 10 wraps to 350, 350 + 20 to 10, and
    /// 350 + 10 to 0 and not 360. The last case, 10 + 730 = 740, needs two full turns taken off to
    /// reach 20.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 350f)]
    [InlineData(350f, 40f, 10f)]
    [InlineData(350f, 20f, 0f)]
    [InlineData(10f, 1460f, 20f)]
    public void Yaw_wraps_into_0_to_360(float startYaw, float mouseDx, float expected)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f), new Vector3(0f, startYaw, 0f));

        world.Play(world.Script().CapturePointer(true).MouseMoveBy(new Vector2(mouseDx, 0f)).NextFrame());

        Assert.Equal(expected, world.Player.targetRotation.Y, 3);
        Assert.Equal("rotation: (0, " + (int)expected + ", 0)", world.Player.rotationText!.Text);
    }

    /// <summary>
    /// Screen heights count upward and positive pitch looks down, so dragging the finger downward,
    /// a negative amount, ends at 89. At half a degree a pixel, 3000 pixels would be 1500 degrees
    /// without the limit.
    /// </summary>
    [Theory]
    [InlineData(-3000f, 89f)]
    [InlineData(3000f, -89f)]
    public void Pitch_stays_within_its_limits_however_far_the_view_is_dragged(float dragUp, float expected)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        var script = world.Script().FingerDown(0, new Vector2(1200f, 540f)).NextFrame();
        for (var i = 1; i <= 10; i++)
        {
            script.DragTo(0, new Vector2(1200f, 540f + (dragUp * i / 10f))).NextFrame();
        }

        // The target reaches its limit during the drag, but the camera eases after it, so the
        // extra frames let it arrive before its angle is read.
        world.Play(script.NextFrame(200));

        Assert.Equal(expected, world.Player.targetRotation.X);
        Assert.Equal(expected, Pitch(world.Player.cam.Transform.LocalRotation), 1);
    }

    [Fact]
    public void The_view_eases_toward_its_target_the_short_way_by_the_same_fraction_each_frame()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f), new Vector3(0f, 350f, 0f));

        // 40 pixels at 0.5 degrees each: the target goes from 350 to 10 across north.
        world.Play(world.Script().CapturePointer(true).MouseMoveBy(new Vector2(40f, 0f)).NextFrame());
        var yaw = EulerAngles.FromQuaternion(world.Player.Transform.LocalRotation).Y;

        // Four of the twenty degrees are covered, a fifth of the way, going up toward 360. Easing
        // on the bare numbers from 350 to 10 would go the long way round and give 282 for the same
        // fraction.
        Assert.Equal(354f, yaw, 2);
    }

    [Fact]
    public void While_paused_touches_change_nothing_but_the_view_keeps_easing()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        world.Player.Look(new Vector3(30f, 90f, 0f));
        // Look has set the target before time stops. Reaching it within the sixty-odd frames shows
        // that the easing does not depend on scaled game time.
        world.Clock.TimeScale = 0f;
        var before = world.Position;

        world.Play(world.Script().FingerDown(0, new Vector2(300f, 300f)).NextFrame().DragTo(0, new Vector2(400f, 300f)).NextFrame(60));

        Assert.Equal(before, world.Position);
        Assert.Equal(0, world.Player.leftFingerCount);
        Assert.Equal(90f, EulerAngles.FromQuaternion(world.Player.Transform.LocalRotation).Y, 1);
        Assert.Equal(30f, Pitch(world.Player.cam.Transform.LocalRotation), 1);
    }

    [Fact]
    public void Labels_show_truncated_position_and_floored_chunk()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        // The values tell the two roundings apart: -0.5 is cut toward zero to 0 in the position,
        // but as a chunk it is floored to -1. Flooring both would show -1 twice.
        world.Player.initConfig(new PlayerInfo(new Vector3(-0.5f, 10.7f, 15.9f), Vector3.Zero, Vector3.Zero, false));

        world.Host.Step(PlayerWorld.FrameTime, world.Idle);

        Assert.Equal("position: (0, 10, 15)", world.Player.positionText!.Text);
        Assert.Equal("chunk: (-1, 0)", world.Player.chunkText!.Text);
    }

    /// <summary>
    /// Walking covers 3 blocks a second and sprinting 5. Two keys together keep the walking speed:
    /// 3 divided by the square root of 2 is 2.1213 along each axis. At yaw 90 forward points along
    /// positive x.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 0f, 3f)]
    [InlineData(new[] { Key.W, Key.D }, 0f, 2.1213f, 2.1213f)]
    [InlineData(new[] { Key.S }, 0f, 0f, -3f)]
    [InlineData(new[] { Key.W }, 90f, 3f, 0f)]
    [InlineData(new[] { Key.W, Key.LeftShift }, 0f, 0f, 5f)]
    public void Keys_held_for_one_second_walk_at_walking_or_sprinting_speed(Key[] keys, float yaw, float dx, float dz)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f), new Vector3(0f, yaw, 0f));
        var start = world.Position;
        var script = world.Script().CapturePointer(true);
        foreach (var key in keys)
        {
            script.KeyDown(key);
        }

        world.Play(script.NextFrame(59));

        Assert.Equal(start.X + dx, world.Position.X, 3);
        Assert.Equal(start.Z + dz, world.Position.Z, 3);
        Assert.Equal(start.Y, world.Position.Y, 3);
    }

    [Fact]
    public void Keys_do_nothing_while_the_pointer_is_free()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        var start = world.Position;

        world.Play(world.Script().KeyDown(Key.W).MouseMoveBy(new Vector2(50f, 0f)).NextFrame(30));

        Assert.Equal(start, world.Position);
        Assert.Equal(Vector3.Zero, world.Player.targetRotation);
    }

    [Fact]
    public void Float_texts_follow_the_device_culture_and_integers_stay_plain()
    {
        // The culture belongs to the thread, which other tests may run on later, so it is put back
        // in the finally block even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var world = new PlayerWorld();
            world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));

            world.Play(world.Script().FingerDown(3, new Vector2(12.25f, 1.5f)).NextFrame());

            // German writes decimals with a comma, so 12.25 and 1.5 become "12,25" and "1,5"
            // beside the comma that separates them. The screen size below must show no grouping
            // mark in 1920.
            Assert.Equal("TouchEvent: Left Touch Start (12,25,1,5)", world.Player.touchEventText!.Text);
            Assert.Equal("Touch: 1, 0(1920,1080)", world.Player.touchText!.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Brings an angle above 180 into the signed range the tests expect: 271 becomes -89.
    /// </summary>
    private static float Pitch(Quaternion rotation)
    {
        var pitch = EulerAngles.FromQuaternion(rotation).X;
        return pitch > 180f ? pitch - 360f : pitch;
    }
}
