/*
 * Plays the world scene frame by frame and checks loading, pausing, editing, saving and leaving
 * through scene objects, log lines and the files on disk. The properties look their object up at
 * each use, because loading a scene replaces the objects of the last one. A typical test calls
 * CreateAndEnter, StepUntilPaused and then LockMouse, since a loaded world opens paused with game
 * time stopped. Leaving takes BackHome and one more step before the menu is the current scene.
 * Tests of a full disk build their own session over a FaultyFileSystem and switch its WriteFault
 * on and off.
 */
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Players;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.Control;

/// <summary>The world scene as the game builds it, run headless over a temporary save folder.</summary>
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees the worlds or settings of
    /// another.
    /// </summary>
    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    private SceneFixture fixture => session.Fixture;

    private GameManager Manager => fixture.Find<GameManager>("GameManager");

    private Player Player => fixture.Find<Player>(PlayerRig.PLAYER_NAME);

    private Map Map => fixture.Find<Map>("Map");

    private string WorldFile(string name, string file) => session.WorldFile(name, file);

    private void CreateAndEnter(string name) => session.CreateThroughMenu(name, "abc");

    private void StepUntilPaused() => Assert.True(session.StepUntilLoaded());

    /// <summary>
    /// Input for a single frame. PointerCaptured is copied when the state is built, so it has to be
    /// built again for each frame to follow a lock or unlock. Mouse buttons count as both pressed
    /// and down, as in the first frame of a click, while keys are only held down.
    /// </summary>
    private InputState Playing(Action<HashSet<Key>>? keys = null, HashSet<MouseButton>? pressed = null)
    {
        var down = new HashSet<Key>();
        keys?.Invoke(down);
        return new InputState
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            PointerCaptured = fixture.Platform.PointerCaptured,
            KeysDown = down,
            ButtonsPressed = pressed ?? [],
            ButtonsDown = pressed ?? [],
        };
    }

    [Fact]
    public void Entering_a_world_loads_counts_down_then_opens_paused()
    {
        CreateAndEnter("w");

        Assert.True(Manager.LoadingUI.ActiveSelf);
        Assert.Equal(1f, fixture.Services.Clock.TimeScale);
        // Read before any frame is stepped, while the queue is still full; a queue of zero would
        // make the countdown check below meaningless.
        var queued = Map.getBlocksToLoadCount();
        Assert.True(queued > 0);
        Assert.Equal("Rest: " + queued, Manager.LoadingCountText.Text);

        StepUntilPaused();

        Assert.Equal(0, Map.getBlocksToLoadCount());
        Assert.Equal("Rest: 0", Manager.LoadingCountText.Text);
        Assert.True(Manager.pausedUI.ActiveSelf);
        Assert.Equal(0f, fixture.Services.Clock.TimeScale);
        Assert.False(fixture.Platform.PointerCaptured);
        Assert.Contains("Mouse Unlock", fixture.LogLines.Lines);
        // Game time ran at scale 1 during loading, yet the player is at height 256 with no
        // velocity, so it does not fall before play starts.
        Assert.Equal(new Vector3(0f, 256f, 0f), Player.Transform.Position);
        Assert.Equal("position: (0, 256, 0)", Player.positionText!.Text);
        Assert.Equal("velocity: (0, 0, 0)", Player.velocityText!.Text);
    }

    [Fact]
    public void Escape_toggles_between_playing_and_paused()
    {
        CreateAndEnter("w");
        StepUntilPaused();
        var escape = new InputState { ScreenWidth = 1280, ScreenHeight = 720, KeysPressed = new HashSet<Key> { Key.Escape } };

        fixture.Step(input: escape);
        Assert.True(Manager.MouseLocked);
        Assert.False(Manager.pausedUI.ActiveSelf);
        Assert.Equal(1f, fixture.Services.Clock.TimeScale);
        Assert.True(fixture.Platform.PointerCaptured);

        // Two presses, one to pause and one to play again, so the state matches the one after the
        // first press.
        fixture.Step(input: escape);
        fixture.Step(input: escape);

        Assert.True(Manager.MouseLocked);
        var locks = fixture.LogLines.Lines.Where(l => l is "Mouse Lock" or "Mouse Unlock").ToArray();
        // The first unlock comes from the end of loading, the other three entries from the three
        // presses.
        Assert.Equal(["Mouse Unlock", "Mouse Lock", "Mouse Unlock", "Mouse Lock"], locks);
    }

    [Fact]
    public void The_frame_rate_readout_counts_frames_every_half_second_of_game_time()
    {
        CreateAndEnter("w");
        StepUntilPaused();
        Manager.LockMouse();

        // One second of game time holds two readings of about 30 frames each. Rounding in the
        // summed time can move one frame across the border: 29, 30 or 31 frames in half a second
        // read as 58, 60 or 62.
        fixture.Step(60, 1f / 60f);

        Assert.Matches("^FPS: (58|60|62)$", Manager.fpsText.Text);
    }

    [Fact]
    public void A_world_whose_queue_is_empty_opens_paused_inside_the_start_step()
    {
        CreateAndEnter("w");
        StepUntilPaused();
        Manager.BackHome();
        fixture.Step();

        // The same world again, with nothing left to spawn: a load distance with no chunks.
        fixture.Services.Settings.Set("WorldName", "w");
        // The scene is built as usual and the load distance is overwritten before it starts; at
        // -1000 no chunk is near enough to be queued.
        var scene = new SceneDefinition("Empty", s =>
        {
            GameScene.Build(s);
            s.Find("Player")!.GetRequiredComponent<Player>().loadDistance = -1000;
        });
        // This fixture has a save folder of its own, so the world must be copied there before
        // WorldName can select it.
        using var empty = new SceneFixture([scene]);
        Directory.CreateDirectory(empty.WorldsPath);
        CopyWorld(WorldFile("w", ""), empty.WorldsPath + "/w");
        empty.Services.Settings.Set("WorldName", "w");
        empty.Load("Empty");

        var manager = empty.Find<GameManager>("GameManager");
        // No frame is stepped between Load and these checks, so the pause must have come from the
        // start of the scene itself.
        Assert.False(manager.LoadingUI.ActiveSelf);
        Assert.True(manager.pausedUI.ActiveSelf);
        Assert.Equal("Rest: 0", manager.LoadingCountText.Text);
    }

    [Fact]
    public void Desktop_controls_target_place_and_destroy_at_the_crosshair()
    {
        CreateAndEnter("w");
        StepUntilPaused();
        Manager.LockMouse();
        // Fall to the ground and look down at it.
        for (var i = 0; i < 600 && Player.controller.CollisionFlags != CollisionFlags.Below; i++)
        {
            fixture.Step(input: Playing());
        }

        Player.Look(new Vector3(60f, 0f, 0f));
        // The highlighted cell is worked out while frames run, so it is read only after the new
        // view direction has been stepped.
        fixture.Step(60, input: Playing());
        var look = fixture.Find<RenderSettings>("WorldLook");
        Assert.True(look.ShowCrosshair);
        Assert.NotNull(look.HighlightedCell);
        var (x, y, z) = look.HighlightedCell!.Value;

        // Seen from above, the crosshair meets the top face of the cell, so the stone goes to y +
        // 1.
        fixture.Step(input: Playing(pressed: [MouseButton.Right]));

        Assert.Equal("Operate: Place(" + x + "," + (y + 1) + "," + z + ") Stone", Player.operateText!.Text);
        Assert.Equal((int)BlockType.Stone, Map.getBlock(x, y + 1, z));
        // A frame without buttons separates the two clicks.
        fixture.Step(input: Playing());

        // The crosshair now meets the new stone, so that is what the left button removes, and the
        // ground cell below it stays.
        fixture.Step(input: Playing(pressed: [MouseButton.Left]));

        Assert.Equal((int)BlockType.Air, Map.getBlock(x, y + 1, z));
        Assert.Contains(new EditRecord((int)BlockType.Air, x, y + 1, z), session.Data.GetBlockEdit("w"));
    }

    [Fact]
    public void Leaving_for_the_menu_saves_where_the_player_stands()
    {
        CreateAndEnter("w");
        StepUntilPaused();
        Manager.LockMouse();
        for (var i = 0; i < 600 && Player.controller.CollisionFlags != CollisionFlags.Below; i++)
        {
            fixture.Step(input: Playing());
        }

        // Walking for 30 frames moves the player off the landing spot, so the saved position
        // cannot pass by matching the entry point.
        fixture.Step(30, input: Playing(keys => keys.Add(Key.W)));
        // Taken before leaving, because the player is gone once the menu scene is loaded.
        var standing = Player.Transform.Position;

        Manager.BackHome();
        fixture.Step();

        Assert.Equal(StartScene.NAME, fixture.Scene.Name);
        var json = File.ReadAllText(WorldFile("w", "player.json"));
        Assert.StartsWith("{\"position\":{\"x\":" + JsonTextWriter.FormatFloat(standing.X) + ",\"y\":" + JsonTextWriter.FormatFloat(standing.Y) + ",", json);
    }

    [Fact]
    public void A_save_that_fails_during_play_is_shown_and_the_last_save_stays_whole()
    {
        var files = new FaultyFileSystem();
        using var faulty = new GameSession(files);
        faulty.CreateThroughMenu("w");
        Assert.True(faulty.StepUntilLoaded());
        var manager = faulty.Manager;
        manager.LockMouse();
        // Long enough for an autosave: the test below counts 4 to 6 of them in 600 frames, one in
        // about 100 to 150.
        faulty.Fixture.Step(150);
        var saved = File.ReadAllBytes(faulty.WorldFile("w", "player.json"));
        Assert.False(manager.warningText!.Object.ActiveSelf);

        files.WriteFault = new IOException("No space left on device");
        faulty.Fixture.Step(150);

        Assert.True(manager.warningText.Object.ActiveSelf);
        Assert.Equal("Saving or loading failed: No space left on device", manager.warningText.Text);
        // Byte equality shows that the failed save neither truncated nor partly replaced the
        // earlier file.
        Assert.Equal(saved, File.ReadAllBytes(faulty.WorldFile("w", "player.json")));
    }

    /// <summary>
    /// The flag decides whether the log sink runs out of space together with the save folder.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_during_play_keeps_the_game_running_and_the_autosave_writes_again_once_space_returns(bool logOnTheSameDisk)
    {
        var files = new FaultyFileSystem();
        var logFile = new FullDiskLogSink();
        using var faulty = new GameSession(files);
        faulty.Fixture.Services.Log.AddSink(logFile);
        faulty.CreateThroughMenu("w");
        Assert.True(faulty.StepUntilLoaded());
        var manager = faulty.Manager;
        manager.LockMouse();
        faulty.Fixture.Step(150);
        var beforeFault = File.ReadAllBytes(faulty.WorldFile("w", "player.json"));
        // Compared at the end to tell whether the sink ever received a line again.
        var linesBeforeFault = logFile.Lines.Count;

        files.WriteFault = new IOException("No space left on device");
        logFile.Full = logOnTheSameDisk;
        // Ten seconds of play: the player falls to the ground and stands there.
        faulty.Fixture.Step(600);

        Assert.Equal(GameScene.NAME, faulty.Scene.Name);
        Assert.Equal(0, faulty.Map.getBlocksToLoadCount());
        Assert.Equal(CollisionFlags.Below, faulty.Player.controller.CollisionFlags);
        // A failed save is recorded under its step name but must not end the routine, or nothing
        // would be written once space returns.
        Assert.True(faulty.Scene.Routines.IsRunning(Player.SAVE_INFO_ROUTINE));
        var autosaveFailures = faulty.Scene.Failures.Count(f => f.Step == Player.SAVE_INFO_STEP);
        // A range, since the count depends on where in the autosave interval the fault begins.
        Assert.InRange(autosaveFailures, 4, 6);
        Assert.Equal(beforeFault, File.ReadAllBytes(faulty.WorldFile("w", "player.json")));
        var saveLine = "Saving or loading failed: No space left on device";
        var logLine = "The log file is off: No space left on device";
        Assert.True(manager.warningText!.Object.ActiveSelf);
        // With both faults the warning holds two lines, the save failure first.
        Assert.Equal(logOnTheSameDisk ? saveLine + "\n" + logLine : saveLine, manager.warningText.Text);
        // Tried once, then off for good; the other sinks were told.
        Assert.Equal(logOnTheSameDisk ? 1 : 0, logFile.FailedWrites);
        Assert.Equal(logOnTheSameDisk ? 1 : 0, faulty.Fixture.LogLines.Lines.Count(l => l.StartsWith("log: writing to FullDiskLogSink failed", StringComparison.Ordinal)));

        files.WriteFault = null;
        logFile.Full = false;
        faulty.Fixture.Step(150);

        var saved = faulty.Data.GetPlayerInfo("w");
        // The player stands still on the ground by now, so the last autosave and the current
        // position agree exactly.
        Assert.Equal(faulty.Player.Transform.Position, saved.position);
        Assert.Equal(logOnTheSameDisk, manager.warningText.Object.ActiveSelf);
        // A hidden warning counts as empty text. After a good save the save line is gone, and the
        // log line remains only where the sink was switched off.
        Assert.Equal(logOnTheSameDisk ? logLine : "", manager.warningText.Object.ActiveSelf ? manager.warningText.Text : "");
        Assert.Equal(logOnTheSameDisk ? 1 : 0, logFile.FailedWrites);
        // With the log on the full disk the line count must not have changed; otherwise it must
        // have, so the two sides are equal in both cases.
        Assert.Equal(logOnTheSameDisk, logFile.Lines.Count == linesBeforeFault);
    }

    /// <summary>
    /// Covers both ways an unsaved edit gets to disk: true leaves for the menu at once, false plays
    /// on until an autosave.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_edit_made_on_a_full_disk_stands_in_the_world_and_reaches_blocks_json_once_space_returns(bool leaveAtOnce)
    {
        var files = new FaultyFileSystem();
        using var faulty = new GameSession(files);
        faulty.CreateThroughMenu("w");
        Assert.True(faulty.StepUntilLoaded());
        var manager = faulty.Manager;
        manager.LockMouse();
        var player = faulty.Player;
        // Does the work of Playing for this session, whose platform holds its own pointer state.
        InputState Input(params MouseButton[] pressed) => new()
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            PointerCaptured = faulty.Fixture.Platform.PointerCaptured,
            ButtonsPressed = new HashSet<MouseButton>(pressed),
            ButtonsDown = new HashSet<MouseButton>(pressed),
        };
        for (var i = 0; i < 600 && player.controller.CollisionFlags != CollisionFlags.Below; i++)
        {
            faulty.Fixture.Step(input: Input());
        }

        player.Look(new Vector3(60f, 0f, 0f));
        faulty.Fixture.Step(60, input: Input());
        var (x, y, z) = faulty.Fixture.Find<RenderSettings>("WorldLook").HighlightedCell!.Value;
        var journal = File.ReadAllBytes(faulty.WorldFile("w", "blocks.json"));

        files.WriteFault = new IOException("No space left on device");
        faulty.Fixture.Step(input: Input(MouseButton.Left));
        faulty.Fixture.Step(input: Input());

        // The block is gone from the grid and the scene, and the one below it shows, though the file is as it was.
        var map = faulty.Map;
        Assert.Equal((int)BlockType.Air, map.getBlock(x, y, z));
        // Shifting by 4 divides by 16 and rounds down, so x = 20 is in chunk 1 and x = -5 in chunk
        // -1.
        var group = map.getChunkConfig(x >> 4, z >> 4).blockGroup.Transform;
        Assert.Null(group.FindChild(Text.Cell(x, y, z)));
        Assert.NotNull(group.FindChild(Text.Cell(x, y - 1, z)));
        // The map remembers that its edits are not on disk yet, although the grid already has
        // them.
        Assert.True(map.JournalUnsaved);
        Assert.Equal(journal, File.ReadAllBytes(faulty.WorldFile("w", "blocks.json")));
        Assert.True(manager.warningText!.Object.ActiveSelf);

        files.WriteFault = null;
        if (leaveAtOnce)
        {
            manager.BackHome();
            faulty.Fixture.Step();
        }
        else
        {
            // Long enough for an autosave, which must write the journal and also clear the
            // warning.
            faulty.Fixture.Step(150, input: Input());
            Assert.False(manager.warningText.Object.ActiveSelf);
        }

        Assert.Contains(new EditRecord((int)BlockType.Air, x, y, z), faulty.Data.GetBlockEdit("w"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_player_below_the_world_stands_on_the_surface_again(bool onEntry, bool columnDugOut)
    {
        CreateAndEnter("w");
        StepUntilPaused();
        // Leaving saves the player, so the world is left first; otherwise that save would
        // overwrite the position written below.
        Manager.BackHome();
        fixture.Step();
        // Falling out of the world through the cell (3, -5), as an older build let a player do.
        var below = new Vector3(3.2f, -40f, -4.7f);
        var falling = new Vector3(0f, -50f, 0f);
        if (columnDugOut)
        {
            // One record with block -1 for each height from 0 to CHUNK_HEIGHT - 1 leaves the
            // column at (3, -5) without any block to stand on.
            var holes = Enumerable.Range(0, Map.CHUNK_HEIGHT).Select(y => "{\"block\":-1,\"x\":3,\"y\":" + y + ",\"z\":-5}");
            File.WriteAllText(WorldFile("w", "blocks.json"), "[" + string.Join(",", holes) + "]");
        }

        if (onEntry)
        {
            session.Data.SavePlayerInfo("w", new PlayerInfo(below, Vector3.Zero, falling, false));
        }

        fixture.Services.Settings.Set("WorldName", "w");
        fixture.Load(GameScene.NAME);
        StepUntilPaused();
        // Paused, nothing moves: an entry below the world must already be mended by now.
        Assert.Equal(onEntry, Player.Transform.Position.Y > 0f && Player.Transform.Position.Y < 256f);
        Manager.LockMouse();
        // In the other case the player drops out during play, so it is moved only after time has
        // started to run.
        if (!onEntry)
        {
            Player.Transform.Position = below;
            Player.SetVelocity(falling);
        }

        // Time enough to be put back, to land, and for an autosave to store the new position,
        // which the last assert reads.
        fixture.Step(180);

        var feet = Player.Transform.Position;
        // Cells are centred on whole coordinates, so 3.2 and -4.7 round to the cell (3, -5).
        var (x, z) = ((int)MathF.Round(feet.X), (int)MathF.Round(feet.Z));
        Assert.Equal(CollisionFlags.Below, Player.controller.CollisionFlags);
        // Half a block down is the cell stood on and half a block up the one the feet are in: feet
        // at 63.5 give 63, which must be solid, and 64, which must be air.
        Assert.True(Map.getBlock(x, (int)MathF.Round(feet.Y - 0.5f), z) >= 0, "nothing under the feet at " + feet);
        Assert.Equal((int)BlockType.Air, Map.getBlock(x, (int)MathF.Round(feet.Y + 0.5f), z));
        if (columnDugOut)
        {
            Assert.NotEqual((3, -5), (x, z));
            // With the column empty the player has to land in one of the eight cells around it.
            Assert.True(Math.Abs(x - 3) <= 1 && Math.Abs(z + 5) <= 1, "not next to the hole: " + feet);
        }
        else
        {
            // Where the column still has ground, only the height may change; X and Z stay exactly
            // as they were.
            Assert.Equal((below.X, below.Z), (feet.X, feet.Z));
        }

        Assert.True(session.Data.GetPlayerInfo("w").position.Y > 0f);
    }

    [Fact]
    public void The_view_distance_choice_sets_load_keep_and_fog_and_holds_for_the_session()
    {
        CreateAndEnter("w");
        StepUntilPaused();
        var button = fixture.Find<Button>("ViewDistance");
        Assert.Equal("View distance: 16", button.Text);

        button.Click();
        button.Click();

        Assert.Equal("View distance: 48", button.Text);
        Assert.Equal(48, Player.loadDistance);
        // Chunks are kept 8 further out than they are loaded, here 48 + 8 = 56.
        Assert.Equal(56, Player.unloadDistance);
        Assert.Equal(48f, fixture.Find<RenderSettings>("WorldLook").FogDistance);

        Manager.BackHome();
        fixture.Step();
        fixture.Services.Settings.Set("WorldName", "w");
        fixture.Load(GameScene.NAME);

        Assert.Equal(48, Player.loadDistance);
        Assert.Equal("View distance: 48", fixture.Find<Button>("ViewDistance").Text);
        // Looked up again, since the earlier button belongs to the scene that was left. Two clicks
        // took the choice from 16 to 48, and two more bring it round to 16.
        button = fixture.Find<Button>("ViewDistance");
        button.Click();
        button.Click();
        Assert.Equal(16, Player.loadDistance);
    }

    [Theory]
    [InlineData("player.json", "{\"position\":{\"x\":0.0,\"y\":256,\"z\":0.0}}", "player.json")]
    [InlineData("player.json", "", "player.json")]
    [InlineData("player.json", "not json", "player.json")]
    [InlineData("world.json", "{\"worldName\":\"w\"}", "world.json")]
    [InlineData("blocks.json", "[{\"block\":2.0,\"x\":0,\"y\":0,\"z\":0}]", "blocks.json")]
    public void A_damaged_world_file_shows_a_message_and_changes_no_file(string file, string text, string named)
    {
        CreateAndEnter("w");
        StepUntilPaused();
        Manager.BackHome();
        fixture.Step();
        // Damaged only after leaving, as the save made on the way out would replace a broken
        // player.json.
        File.WriteAllText(WorldFile("w", file), text);
        // Taken after the damage, so the last assert proves that loading, 120 frames and leaving
        // all left the broken file and its neighbours alone.
        var before = session.Snapshot("w");

        fixture.Services.Settings.Set("WorldName", "w");
        fixture.Load(GameScene.NAME);
        fixture.Step(120);

        Assert.True(Manager.errorUI!.ActiveSelf);
        Assert.Contains(named, Manager.errorText!.Text);
        Assert.False(Manager.LoadingUI.ActiveSelf);
        Assert.False(Manager.pausedUI.ActiveSelf);
        Manager.BackHome();
        fixture.Step();
        Assert.Equal(StartScene.NAME, fixture.Scene.Name);
        Assert.Equal(before, session.Snapshot("w"));
    }

    /// <summary>
    /// Copies the files directly inside the folder, without subfolders. File.Copy throws if the
    /// target exists, so the destination must not hold these files yet.
    /// </summary>
    private static void CopyWorld(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
