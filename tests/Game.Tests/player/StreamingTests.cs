/*
 * Checks which chunks follow the player and when the player's state reaches its file. The
 * streaming tests put the player at a position, ask for a window or let a pass run, and compare
 * the outcome with expected chunk sets, read from the map or from its log. The saving tests count
 * replacements of the player file or read the saved state back. The last test runs a game session
 * on a file system that can be told to fail.
 */
using System.Globalization;
using System.Numerics;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Cubestead.World;
using static Cubestead.Players.Player;

namespace Cubestead.Game.Tests.Players;

public sealed class StreamingTests
{
    /// <summary>
    /// The expected bounds are floor((p - d) / 16) and ceil((p + d) / 16) on each axis. For p 8 and
    /// d 16 that is -0.5 and 1.5, giving -1 to 2; for p 0 both ends lie on borders, giving -1 to 1
    /// with no extra chunk. At p -0.5 the low end is -1.03 and must go down to -2, which rounding
    /// toward zero would miss.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, 16f, -1, 2, -1, 2)]
    [InlineData(8f, 8f, 24f, -1, 2, -1, 2)]
    [InlineData(0f, 0f, 16f, -1, 1, -1, 1)]
    [InlineData(0f, 0f, 24f, -2, 2, -2, 2)]
    [InlineData(20f, 0f, 24f, -1, 3, -2, 2)]
    [InlineData(24f, 0f, 24f, 0, 3, -2, 2)]
    [InlineData(-0.5f, -16f, 16f, -2, 1, -2, 0)]
    public void The_chunk_window_reaches_the_chunk_after_p_plus_d_unless_it_lies_on_a_border(
        float x, float z, float distance, int cx0, int cx1, int cz0, int cz1)
    {
        using var world = new PlayerWorld();
        world.Player.Transform.Position = new Vector3(x, 50f, z);

        Assert.Equal(new chunksBoundary(cx0, cx1, cz0, cz1), world.Player.findChunksInDistance(distance));
    }

    [Theory]
    [InlineData(8f, 8f, -1, 2)]
    [InlineData(0f, 0f, -1, 1)]
    public void The_first_pass_inside_startActive_loads_the_whole_load_window(float x, float z, int low, int high)
    {
        using var world = new PlayerWorld();
        world.Player.Transform.Position = new Vector3(x, 30f, z);

        // No frame is stepped in this test, so the pass and the one save counted below both happen
        // before startActive returns. The blocks are only queued by then, which is why some are
        // still waiting.
        world.Player.startActive();

        Assert.Equal(Window(low, high, low, high), Loaded(world.Map));
        Assert.True(world.Map.getBlocksToLoadCount() > 0);
        Assert.Equal(1, world.Files.ReplacedCount(StoragePaths.PLAYER_FILE));
    }

    [Fact]
    public void Chunks_load_ahead_and_unload_behind_as_the_player_goes_east()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, 30f, 0f), flying: true);
        // The load window at x 0 is cx -1 to 1, so cx -2 is computed as its neighbour but not
        // loaded.
        Assert.Equal(ChunkStatus.Calced, world.Map.getChunkStatus(-2, 0));

        // At x = 16 the load window is cx 0 to 2: computed chunks one beyond it stay, two beyond go.
        MoveTo(world, 16f);
        Assert.Equal(Window(-1, 2, -1, 1), Loaded(world.Map));
        Assert.Equal(ChunkStatus.Unload, world.Map.getChunkStatus(-2, 0));
        Assert.Equal(ChunkStatus.Calced, world.Map.getChunkStatus(3, 0));

        // At x = 20 the keep window still holds cx -1.
        MoveTo(world, 20f);
        Assert.Equal(Window(-1, 3, -1, 1), Loaded(world.Map));

        // The keep window fits a distance of 24: at x 20 its low end is -4, in chunk -1, while at
        // x 24 it is 0, on the border of chunk 0. So cx -1 goes only now, although it left the
        // load window at x 16.
        MoveTo(world, 24f);
        Assert.Equal(Window(0, 3, -1, 1), Loaded(world.Map));
        Assert.Equal(ChunkStatus.Unload, world.Map.getChunkStatus(-1, 0));
    }

    [Fact]
    public void Computed_chunks_one_beyond_the_load_window_stay_through_a_pass_and_are_not_made_again()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(8f, 30f, 8f), flying: true);
        world.LogLines.Clear();

        // The player has not moved since opening, so this pass must find nothing to unload or
        // make.
        world.Player.UpdateChunkPass();
        Assert.Empty(ChunkLines(world, "unload chunk :"));
        Assert.Empty(ChunkLines(world, "new chunk :"));

        // One chunk east: the load window goes from cx -1..2 to 0..3, the keep window likewise.
        world.Player.Transform.Position = new Vector3(24f, 30f, 8f);
        world.Player.UpdateChunkPass();

        var leftLoaded = Window(-1, -1, -1, 2);
        var leftComputed = Window(-2, -2, -1, 2);
        Assert.Equal([.. leftLoaded, .. leftComputed], ChunkLines(world, "unload chunk :"));
        // The computed ring has no corners, so (4, -2) and (4, 3) are absent. Column 3 has just
        // joined the load window, which is why its outer neighbours at cz -2 and 3 are made too.
        Assert.Equal([(4, -1), (4, 0), (4, 1), (4, 2), (3, -2), (3, 3)], ChunkLines(world, "new chunk :"));
        // These two touch the new load window only diagonally, one chunk off on both axes, and
        // that is still near enough to stay.
        Assert.Equal(ChunkStatus.Calced, world.Map.getChunkStatus(-1, -2));
        Assert.Equal(ChunkStatus.Calced, world.Map.getChunkStatus(-1, 3));
    }

    [Fact]
    public void The_player_file_is_written_every_two_seconds_of_game_time_and_never_while_paused()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        int Saves() => world.Files.ReplacedCount(StoragePaths.PLAYER_FILE);
        Assert.Equal(1, Saves());

        // The saves fall at 0, 2 and 4 s of game time, the first being the one made while opening.
        world.Run(4.5f);
        Assert.Equal(3, Saves());

        var loaded = Loaded(world.Map);
        world.Clock.TimeScale = 0f;
        // A move this far would change the loaded set if a chunk pass ran during the pause.
        world.Player.Transform.Position = new Vector3(200f, 30f, 0f);
        world.Run(5f);
        Assert.Equal(3, Saves());
        Assert.Equal(loaded, Loaded(world.Map));

        world.Clock.TimeScale = 1f;
        // Game time goes from about 4.5 to 6.1 s, past the save due at 6 s; a timer started afresh
        // on resuming would not fire before 6.5 s. The passes resume as well: x 200 lies in chunk
        // 12, since 200 / 16 is 12.5.
        world.Run(1.6f);
        Assert.Equal(4, Saves());
        Assert.Contains((12, 0), Loaded(world.Map));
    }

    [Fact]
    public void Until_the_state_is_restored_every_save_carries_the_stored_state()
    {
        using var world = new PlayerWorld();
        var stored = new PlayerInfo(new Vector3(4.5f, 14f, -3.5f), new Vector3(20f, 200f, 0f), new Vector3(0.25f, 0f, 0f), true);
        world.Player.Transform.Position = stored.position;
        // Must be set before startActive, which writes the file at once.
        world.Player.storedInfo = stored;

        world.Player.startActive();
        Assert.Equal(stored, Saved(world));

        // Loading runs with the clock going: the player falls meanwhile, but the file keeps the stored state.
        world.Run(2.5f);
        Assert.NotEqual(stored.position, world.Position);
        Assert.Equal(2, world.Files.ReplacedCount(StoragePaths.PLAYER_FILE));
        Assert.Equal(stored, Saved(world));
        world.Player.SaveNow();
        Assert.Equal(stored, Saved(world));

        // initConfig puts the player back at the stored position and ends the hold on the stored
        // state. No frame runs before the save, so only the rotation given to Look differs from
        // what was stored.
        world.Player.initConfig(stored);
        world.Player.Look(new Vector3(-5f, 90f, 0f));
        world.Player.SaveNow();
        Assert.Equal(new PlayerInfo(stored.position, new Vector3(-5f, 90f, 0f), stored.velocity, true), Saved(world));
    }

    [Fact]
    public void Without_a_stored_state_saves_carry_the_current_state()
    {
        using var world = new PlayerWorld();
        world.Player.Transform.Position = new Vector3(4.5f, 14f, -3.5f);
        world.Player.Look(new Vector3(10f, 30f, 0f));

        world.Player.startActive();

        Assert.Equal(new PlayerInfo(new Vector3(4.5f, 14f, -3.5f), new Vector3(10f, 30f, 0f), Vector3.Zero, false), Saved(world));
    }

    [Fact]
    public void A_failed_autosave_is_logged_and_kept_as_the_players_failure()
    {
        var files = new FaultyFileSystem();
        using var session = new GameSession(files);
        session.CreateThroughMenu("w");
        Assert.True(session.StepUntilLoaded());
        session.Manager.LockMouse();

        // Set only once loading is done, so that the writes before it succeed and an autosave is
        // what meets the fault.
        files.WriteFault = new IOException("No space left on device");
        session.Fixture.Step(150);

        // First throws when no such failure was recorded, so this line also checks that one
        // exists.
        var failure = session.Scene.Failures.First(f => f.Step == SAVE_INFO_STEP);
        Assert.Same(session.Player, failure.Behaviour);
        Assert.Contains(session.Fixture.LogLines.Lines, line => line.StartsWith("Player routine SaveInfo failed: ", StringComparison.Ordinal));
    }

    private static void MoveTo(PlayerWorld world, float x)
    {
        world.Player.Transform.Position = new Vector3(x, 30f, 0f);
        // Nine frames, which the callers rely on to include a chunk pass.
        world.Run(0.15f);
    }

    /// <summary>
    /// Reads the chunk coordinates that follow the prefix in each matching log line, so "new chunk
    /// :4,-1" gives (4, -1). The result is a set: the order of the lines and any repeats do not
    /// show in a comparison.
    /// </summary>
    private static HashSet<(int, int)> ChunkLines(PlayerWorld world, string prefix) =>
        [.. world.LogLines.Lines.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).Select(line =>
        {
            var parts = line[prefix.Length..].Split(',');
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        })];

    private static PlayerInfo Saved(PlayerWorld world) => world.Data.GetPlayerInfo(PlayerWorld.WorldName);

    private static HashSet<(int, int)> Loaded(Map map) => [.. map.getLoadedChunks().Select(c => (c[0], c[1]))];

    /// <summary>
    /// Both ends are included, so Window(-1, 1, -1, 1) holds nine chunks; a low bound above its
    /// high bound gives an empty set.
    /// </summary>
    private static HashSet<(int, int)> Window(int cx0, int cx1, int cz0, int cz1)
    {
        var cells = new HashSet<(int, int)>();
        for (var cx = cx0; cx <= cx1; cx++)
        {
            for (var cz = cz0; cz <= cz1; cz++)
            {
                cells.Add((cx, cz));
            }
        }

        return cells;
    }
}
