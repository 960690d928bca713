/*
 * Checks how flight starts, moves and ends by playing scripted input frames against a small test
 * world and then reading the player's state. Tap builds the pair of Space presses the switching
 * tests share, and OpenOnFloor puts the player on the floor with the jump already allowed; tests
 * of movement in the air open the world flying at height 15 instead. A frame lasts a sixtieth of a
 * second, and the frame still open at the end of a script is played too, so NextFrame(59) amounts
 * to one second. The last test drives a whole game session to cover leaving and reopening a world.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Players;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Players;

public sealed class FlightTests
{
    /// <summary>
    /// The cases sit on both sides of the 0.3 second window: 17 frames are 0.283 s and switch
    /// flight on, 19 frames are 0.317 s and do not. Eighteen would land on the limit itself, where
    /// the rounding of frame times could tip the result.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(17, true)]
    [InlineData(19, false)]
    [InlineData(40, false)]
    public void Two_presses_of_space_within_three_tenths_of_a_second_start_flight(int framesApart, bool flying)
    {
        using var world = OpenOnFloor();

        world.Play(Tap(world.Script().CapturePointer(true), framesApart).NextFrame(60));

        Assert.Equal(flying, world.Player.isFlying);
        // The first press jumped either way; a flight holds the height it was taken at.
        Assert.Contains("jump", world.LogLines.Lines);
        if (flying)
        {
            Assert.True(world.Position.Y > PlayerWorld.FloorTop + 0.3f);
            Assert.Equal(0f, world.Player.velocity.Y);
        }
        else
        {
            // The sixty frames after the second press leave time for the jump to come down again.
            Assert.Equal(PlayerWorld.FloorTop, world.Position.Y, 2);
        }
    }

    [Fact]
    public void A_second_double_tap_ends_the_flight_and_the_player_falls_back()
    {
        using var world = OpenOnFloor();
        var script = Tap(world.Script().CapturePointer(true), 6).NextFrame(30);
        world.Play(script);
        Assert.True(world.Player.isFlying);

        // Thirty frames have passed since the first pair, half a second, so the first press here
        // cannot pair with the last one there. The 120 frames that follow are the two seconds for
        // the fall.
        world.Play(Tap(world.Script().CapturePointer(true), 6).NextFrame(120));

        Assert.False(world.Player.isFlying);
        Assert.Equal(PlayerWorld.FloorTop, world.Position.Y, 2);
    }

    [Theory]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.C)]
    public void A_descend_key_lowers_a_flight_at_the_climbing_speed_and_landing_ends_it(Key descend)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, 15f, 0.5f), flying: true);

        world.Play(world.Script().CapturePointer(true).KeyDown(descend).NextFrame(29));
        // Thirty frames are played, half a second, hence half of the vertical speed.
        Assert.Equal(15f - (0.5f * world.Player.flyVerticalSpeed), world.Position.Y, 2);
        Assert.True(world.Player.isFlying);

        world.Play(world.Script().CapturePointer(true).KeyDown(descend).NextFrame(60).KeyUp(descend).NextFrame(60));
        Assert.False(world.Player.isFlying);
        Assert.Equal(PlayerWorld.FloorTop, world.Position.Y, 2);
    }

    [Fact]
    public void Without_the_pointer_captured_a_double_tap_switches_nothing()
    {
        using var world = OpenOnFloor();

        world.Play(Tap(world.Script(), 6).NextFrame(10));

        Assert.False(world.Player.isFlying);
    }

    /// <summary>
    /// Space needs a captured pointer, as the test before shows, while a finger in the jump zone
    /// must work without one.
    /// </summary>
    [Fact]
    public void The_jump_finger_climbs_a_flight_with_the_pointer_free()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, 15f, 0.5f), flying: true);

        world.Play(world.Script().FingerDown(0, JumpZone).NextFrame(59));

        Assert.Equal(15f + world.Player.flyVerticalSpeed, world.Position.Y, 2);
    }

    [Fact]
    public void Sprinting_while_flying_goes_twice_the_sprinting_speed()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, 15f, 0.5f), flying: true);
        var start = world.Position;

        world.Play(world.Script().CapturePointer(true).KeyDown(Key.W).KeyDown(Key.LeftShift).NextFrame(59));

        Assert.Equal(start.Z + (2f * world.Player.sprintSpeed), world.Position.Z, 3);
        Assert.Equal(15f, world.Position.Y, 3);
    }

    [Fact]
    public void A_flight_and_the_hotbar_survive_leaving_and_reopening_the_world()
    {
        using var session = new GameSession();
        session.CreateThroughMenu("sky");
        Assert.True(session.StepUntilLoaded());
        session.Manager.LockMouse();
        session.Step();
        session.Step(taps: Key.Space);
        session.Step();
        session.Step(taps: Key.Space);
        // Slot keys count from one and Chosen from zero, so Digit6 gives the 5 expected after
        // reopening.
        session.Step(taps: Key.Digit6);
        session.Step();
        Assert.True(session.Player.isFlying);
        var height = session.Player.Transform.Position.Y;
        var bar = session.Fixture.FindObject("Hotbar");
        Assert.True(bar.ActiveSelf);

        session.Manager.BackHome();
        session.Step();
        // The game scene is told which world to open through this setting, so it is set before the
        // scene loads.
        session.Fixture.Services.Settings.Set("WorldName", "sky");
        session.Fixture.Services.Scenes.Load(GameScene.NAME);
        session.Step();
        Assert.True(session.StepUntilLoaded());

        var player = session.Player;
        Assert.True(player.isFlying);
        // Compared without a tolerance: the height must come back from the save unrounded, with no
        // fall during loading.
        Assert.Equal(height, player.Transform.Position.Y);
        Assert.Equal(5, player.Object.GetRequiredComponent<Hotbar>().Chosen);
        // Paused, the bar is hidden; playing, it shows again with the chosen slot framed.
        session.Step();
        Assert.False(session.Fixture.FindObject("Hotbar").ActiveSelf);
        session.Manager.LockMouse();
        session.Step();
        Assert.True(session.Fixture.FindObject("Hotbar").ActiveSelf);
        Assert.Equal(HotbarWidgets.ChosenFrame, session.Fixture.Find<Engine.Interface.Panel>("Slot6").Color);
    }

    // The lower right corner of the 1920 by 1080 screen.
    private static readonly Vector2 JumpZone = new(1800f, 100f);

    /// <summary>Two one-frame presses of Space, a number of frames apart.</summary>
    private static ScriptedInput Tap(ScriptedInput script, int framesApart) =>
        script.KeyDown(Key.Space).NextFrame().KeyUp(Key.Space).NextFrame(framesApart - 1).KeyDown(Key.Space).NextFrame().KeyUp(Key.Space);

    // Past the first second, so the first press may jump.
    private static PlayerWorld OpenOnFloor()
    {
        var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        world.Run(1.1f);
        return world;
    }
}
