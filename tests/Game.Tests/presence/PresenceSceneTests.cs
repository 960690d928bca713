/*
 * Drives a whole game session frame by frame and reads the results from the scene's own objects
 * and from the list of sounds the device recorded. Tests enter a world through the menu, and those
 * that need a standing player go through EnterAndLand first. The sound list grows throughout a
 * test, so it is cleared just before the action whose sounds are checked. Escape switches between
 * the pause screen and play, so the number of presses so far decides which of the two a step runs
 * in.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Audio;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Players;
using Cubestead.Presence;
using Cubestead.World;

namespace Cubestead.Game.Tests.Presence;

/// <summary>Sounds, the hand and the day in the real world scene, headless, with a recording sound device.</summary>
public sealed class PresenceSceneTests : IDisposable
{
    private readonly GameSession session = new();
    private readonly RecordingSoundDevice device;

    /// <summary>
    /// The recording device is put in before a test creates its world, so even the first sounds of
    /// the scene are recorded.
    /// </summary>
    public PresenceSceneTests()
    {
        device = new RecordingSoundDevice();
        session.Fixture.Services.Sound = new SoundService(device, session.Fixture.Services.Log);
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Looked up on each use, since entering another world brings new scene objects.
    /// </summary>
    private RenderSettings Look => session.Fixture.Find<RenderSettings>("WorldLook");

    private T Presence<T>()
        where T : class => session.Fixture.Find<T>("Presence");

    [Fact]
    public void With_the_audio_device_refused_the_world_plays_600_frames_silently_after_one_log_line()
    {
        // Uses a session of its own, because the shared one already has a working device.
        using var refused = new GameSession();
        refused.Fixture.Services.Sound = new SoundService(new RecordingSoundDevice(refuse: true), refused.Fixture.Services.Log);
        refused.CreateThroughMenu("quiet");
        Assert.True(refused.StepUntilLoaded());
        refused.Step(default, Key.Escape);
        refused.KeysDown.Add(Key.W);
        for (var frame = 0; frame < 600; frame++)
        {
            // Space is pressed in frames 0, 90 and so on to 540, so with W held the player has
            // both steps and jumps to sound.
            refused.Step(default, frame % 90 == 0 ? [Key.Space] : []);
        }

        // Exactly one line: the refusal is reported, but not again for each sound that cannot
        // play.
        Assert.Equal(1, refused.Fixture.LogLines.Lines.Count(l => l == SoundService.NoDeviceLine));
        Assert.Empty(refused.Scene.Failures);
        Assert.True(refused.Manager.MouseLocked);
    }

    [Fact]
    public void Landing_walking_jumping_and_edits_play_the_sounds_of_their_blocks()
    {
        var player = EnterAndLand();
        Assert.Contains(GameSounds.LAND, Names());

        // A strip of sand ahead, cleared above, to walk along.
        var p = player.Transform.Position;
        // Blocks are centred on whole coordinates, so x and z are rounded. Feet on a block at y 12
        // stand near 12.5, and 12.5 less 0.05 floors to 12, the block underfoot.
        var (x0, y0, z0) = ((int)MathF.Round(p.X), (int)MathF.Floor(p.Y - 0.05f), (int)MathF.Round(p.Z));
        for (var x = x0 - 1; x <= x0 + 1; x++)
        {
            for (var z = z0 - 1; z <= z0 + 10; z++)
            {
                Set(x, y0, z, (int)BlockType.Sand);
                for (var y = y0 + 1; y <= y0 + 3; y++)
                {
                    Set(x, y, z, (int)BlockType.Air);
                }
            }
        }

        // Laying the strip made edit sounds of its own, which are dropped here together with those
        // of the landing.
        device.Clear();
        session.KeysDown.Add(Key.W);
        // Two seconds of walking must end on the sand, which reaches ten cells ahead; a longer
        // walk needs a longer strip.
        Steps(120);
        session.ReleaseAll();
        var steps = Names().Where(n => n.StartsWith("step.", StringComparison.Ordinal)).ToList();
        // A range, because the exact number of steps depends on stride and speed; the material is
        // checked strictly below.
        Assert.InRange(steps.Count, 2, 6);
        Assert.All(steps, n => Assert.Equal("step.sand", n));

        device.Clear();
        session.Step(default, Key.Space);
        // A second and a half covers the jump and the landing. The order matters too: the landing
        // sound comes before the step on the block landed on.
        Steps(90);
        Assert.Equal([GameSounds.JUMP, GameSounds.LAND, "step.sand"], Names());

        device.Clear();
        session.Map.deleteBlock(x0, y0, z0 + 9);
        session.Map.addBlock((int)BlockType.Stone, x0, y0, z0 + 9);
        // No frame is stepped between the edits and this check, so the sounds must be played by
        // the edits themselves.
        Assert.Equal(["break.sand", "place.stone"], Names());
    }

    [Fact]
    public void The_hand_shows_while_playing_swings_on_an_edit_and_holds_the_block_it_is_given()
    {
        var player = EnterAndLand();
        var hand = Presence<Hand>();
        Assert.True(Look.Hand.Visible);
        Assert.Equal(0f, Look.Hand.Swing);
        Assert.Equal(player.Object.GetRequiredComponent<Hotbar>().ChosenType, Look.Hand.HeldLook);

        var p = player.Transform.Position;
        // Two cells to the side, so the new block does not overlap the player's body.
        session.Map.addBlock((int)BlockType.Stone, (int)MathF.Round(p.X) + 2, (int)MathF.Floor(p.Y) + 1, (int)MathF.Round(p.Z));
        hand.HeldBlock = (int)BlockType.Glass;
        session.Step();
        // One frame after the edit the swing must have begun and not yet ended; 0 means at rest.
        Assert.InRange(Look.Hand.Swing, 0.01f, 0.99f);
        Assert.Equal((int)BlockType.Glass, Look.Hand.HeldLook);

        // The length of the swing in frames at 60 a second, plus one so that rounding down cannot
        // stop short of its end.
        Steps((int)(Hand.SWING_SECONDS * 60f) + 1);
        Assert.Equal(0f, Look.Hand.Swing);

        // The pointer is freed at the end of the Escape frame; the next frame's input sees it.
        session.Step(default, Key.Escape);
        session.Step();
        Assert.False(Look.Hand.Visible);
    }

    [Fact]
    public void The_pause_screen_sets_volume_mute_and_day_cycle_for_the_session_and_its_buttons_click()
    {
        session.CreateThroughMenu("w");
        Assert.True(session.StepUntilLoaded());
        // Escape has not been pressed since loading, so the pause screen is still up and its
        // controls can be used.
        var sound = session.Fixture.Services.Sound;
        var volume = session.Fixture.Find<Slider>("Volume");
        var caption = session.Fixture.Find<Label>("VolumeText");
        Assert.Equal("Volume: 80 %", caption.Text);

        device.Clear();
        // Pressing and letting go at one place sets the value without a slide. A share of 0.88
        // gives 90 %, so the pointer's share is not taken over unrounded.
        Drag(volume, 0.88f, 0.88f);
        Assert.Equal("Volume: 90 %", caption.Text);
        Assert.Equal(0.9f, sound.Volume, 4);

        var sky = Presence<SkyClock>();
        var day = Button("DayCycle");
        Assert.False(sky.Cycling);
        session.Click(day);
        Assert.True(sky.Cycling);
        Assert.Equal("Day cycle: on (20-minute day)", day.Text);
        // The click's own loudness of 0.6 is multiplied by the master volume just set, which gives
        // 0.54.
        Assert.Equal((GameSounds.CLICK, 0.6f * 0.9f), (device.Played[^1].Name, device.Played[^1].Volume));

        // A slider stops at its ends: past 100 % it stays there.
        Drag(volume, 0.95f, 3f);
        Assert.Equal("Volume: 100 %", caption.Text);
        Drag(volume, 0.5f, -2f);
        Assert.Equal("Volume: 0 %", caption.Text);
        session.Click(Button("Mute"));
        Assert.True(sound.Muted);
        Assert.Equal("Volume: 0 % (muted)", caption.Text);

        // Back in the world from the menu, the choices hold.
        session.Manager.BackHome();
        session.Step();
        session.CreateThroughMenu("w2");
        Assert.True(session.StepUntilLoaded());
        Assert.Equal("Volume: 0 % (muted)", session.Fixture.Find<Label>("VolumeText").Text);
        // The clock is found again, because the one held in sky belongs to the world that was
        // left.
        Assert.True(Presence<SkyClock>().Cycling);
    }

    [Fact]
    public void The_day_stands_at_noon_unless_the_cycle_runs_and_then_moves_with_game_time_only()
    {
        var player = EnterAndLand();
        var sky = Presence<SkyClock>();
        Steps(60);
        // Compared exactly: a clock that is not cycling must not drift at all. The clouds below
        // move all the same.
        Assert.Equal(DayCycle.NOON, sky.TimeOfDay);
        Assert.Equal(DayCycle.At(DayCycle.NOON).SkyHorizon, Look.SkyHorizon);
        var clouds = Look.Sky.CloudOffset;
        Assert.NotEqual(default, clouds);

        sky.SetCycling(true);
        sky.SetTime(0.74f);
        Steps(60);
        // Sixty frames are one second, or 1 / 1200 of a day: 0.74 becomes about 0.7408. The
        // tolerance covers the rounding of sixty small additions.
        Assert.Equal(DayCycle.Advance(0.74f, 1f), sky.TimeOfDay, 4);
        Assert.Equal(DayCycle.At(sky.TimeOfDay).LightColour, Look.Sky.Light);

        session.Step(default, Key.Escape);
        // Read after the Escape frame, so whatever that frame still advanced is not held against
        // the pause.
        var paused = sky.TimeOfDay;
        Steps(60);
        Assert.Equal(paused, sky.TimeOfDay);
        Assert.NotNull(player);
    }

    /// <summary>
    /// Creates a world, starts play with Escape and waits until the player stands on the ground.
    /// Tests that use it begin unpaused, with the sounds of the landing already recorded.
    /// </summary>
    private Player EnterAndLand()
    {
        session.CreateThroughMenu("w");
        Assert.True(session.StepUntilLoaded());
        session.Step(default, Key.Escape);
        var player = session.Player;
        // Waits at most 1200 frames, twenty seconds of play, so a player who never lands fails the
        // check below instead of hanging the test.
        for (var i = 0; i < 1200 && !player.controller.CollisionFlags.HasFlag(CollisionFlags.Below); i++)
        {
            session.Step();
        }

        Steps(5);
        Assert.True(player.controller.CollisionFlags.HasFlag(CollisionFlags.Below));
        return player;
    }

    /// <summary>
    /// Makes a cell hold the given type, where a negative type means empty. A cell that already
    /// matches is left alone, so clearing an empty cell makes no edit; after a change updateRound
    /// is called for the cell.
    /// </summary>
    private void Set(int x, int y, int z, int type)
    {
        var map = session.Map;
        var now = map.getBlock(x, y, z);
        if (type < 0 && now >= 0)
        {
            map.deleteBlock(x, y, z);
            map.updateRound(x, y, z);
        }
        else if (type >= 0 && now != type)
        {
            map.addBlock(type, x, y, z);
            map.updateRound(x, y, z);
        }
    }

    private Button Button(string name) => session.Fixture.Find<Button>(name);

    // Presses on the slider at one share of its width, moves there to another (either may lie past an end) and lets go.
    private void Drag(Slider slider, float from, float to)
    {
        var fixture = session.Fixture;
        // A frame is stepped first so that the slider's rectangle is laid out before it is read.
        fixture.Step();
        var rect = slider.ScreenRect;
        // With a left edge at 100 and a width of 200, a share of 3 lies at 700, far past the right
        // end. The result is converted from canvas units to the pixels of the mouse.
        Vector2 At(float share) => slider.Canvas!.UnitsToPixels(new Vector2(rect.X + (rect.Width * share), rect.Center.Y));
        var left = new HashSet<MouseButton> { MouseButton.Left };
        // Press, move and release each get a frame of their own. The button is in ButtonsPressed
        // only in the first and no longer in ButtonsDown in the last, as with a real mouse.
        fixture.Step(input: new InputState { ScreenWidth = fixture.ScreenWidth, ScreenHeight = fixture.ScreenHeight, MousePosition = At(from), ButtonsDown = left, ButtonsPressed = left });
        fixture.Step(input: new InputState { ScreenWidth = fixture.ScreenWidth, ScreenHeight = fixture.ScreenHeight, MousePosition = At(to), ButtonsDown = left });
        fixture.Step(input: new InputState { ScreenWidth = fixture.ScreenWidth, ScreenHeight = fixture.ScreenHeight, MousePosition = At(to), ButtonsReleased = left });
    }

    /// <summary>
    /// The names are in the order played, which the exact list comparisons rely on.
    /// </summary>
    private List<string> Names() => device.Played.Select(p => p.Name).ToList();

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            session.Step();
        }
    }
}
