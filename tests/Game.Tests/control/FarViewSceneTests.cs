/*
 * Steps a loaded world scene and checks how far tiles stream in, are rebuilt, fail to build, and
 * follow the distance button. Tests start with Enter, which writes the far view setting before the
 * world is created and returns once it has loaded. Those that stream then set Streaming themselves
 * and step frames until InFlightCount is back at zero. Tiles are built on workers, so the stepping
 * loops also sleep to give them real time. StandInUploads joins the frame as a preparer and
 * follows each mesh from arrival to retirement.
 */
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.Control;

/// <summary>Far terrain in the world scene as the game builds it, headless.</summary>
public sealed class FarViewSceneTests
{
    [Fact]
    public void Far_tiles_stream_beside_the_chunk_registry_a_few_a_frame_and_never_enter_it()
    {
        // Both worlds are created with the same name and second argument and stepped in lockstep,
        // so the far view setting is the one difference when their registries are compared.
        using var without = Enter("0");
        using var with = Enter("512");
        var far = with.Fixture.Find<FarTerrain>("FarTerrain");
        far.Streaming = true;
        far.HandOversPerFrame = 2;

        // At least 40 frames run, because InFlightCount may still be zero at the start and would
        // end the loop before anything streamed.
        for (var frame = 0; frame < 40 || far.InFlightCount > 0; frame++)
        {
            Assert.True(frame < 20_000, "the far tiles never all arrived");
            var before = far.ResidentCount;
            with.Fixture.Step();
            without.Fixture.Step();
            Assert.True(far.ResidentCount - before <= 2, (far.ResidentCount - before) + " tiles handed over in one frame");
            Thread.Sleep(far.InFlightCount > 0 ? 1 : 0);
        }

        // A tile of level n spans 1 << n chunks along X, so level 3 covers 8.
        Assert.Contains(far.ResidentKeys, key => key.Level >= 3);
        // The registry, its log lines and the block objects are those of a world without far terrain.
        Assert.Equal(Sorted(without.Map.getLoadedChunks()), Sorted(with.Map.getLoadedChunks()));
        Assert.Equal(Sorted(without.Map.getOnlyCalcedChunks()), Sorted(with.Map.getOnlyCalcedChunks()));
        Assert.Equal(ChunkLines(without), ChunkLines(with));
        Assert.Equal(Blocks(without), Blocks(with));
        foreach (var key in far.ResidentKeys.Where(key => key.Level > 0))
        {
            // The first and last chunks along X are tried: at level 3 with FirstChunkX 16 those
            // are 16 and 16 + 8 - 1 = 23.
            Assert.Equal(ChunkStatus.Unload, with.Map.getChunkStatus(key.FirstChunkX, key.FirstChunkZ));
            Assert.Equal(-1, with.Map.findChunkIndex(key.FirstChunkX + (1 << key.Level) - 1, key.FirstChunkZ));
        }

        Assert.NotEmpty(with.Fixture.Find<RenderSettings>("WorldLook").Far.Visible);
    }

    [Fact]
    public void Every_far_mesh_that_arrives_stays_resident_or_is_retired_and_freed_once_through_a_rebuild()
    {
        using var session = Enter("256");
        var far = session.Fixture.Find<FarTerrain>("FarTerrain");
        var look = session.Fixture.Find<RenderSettings>("WorldLook");
        var uploads = new StandInUploads(far, look.Far);
        // Added before Streaming is turned on, so that no arrival goes unseen; its asserts then
        // run during the steps below.
        session.Fixture.Host.Preparers.Add(uploads);
        far.Streaming = true;
        StepWhile(session, far, () => far.InFlightCount > 0);

        // A tile drawn far from the player, and a block on top of a column of it.
        var key = far.ResidentKeys.First(k => k.Level >= 1 && look.Far.Visible.Contains(far.Tiles.Mesh(k)!));
        // The old mesh is held by reference, since after the rebuild the same key leads to a
        // different one.
        var old = far.Tiles.Mesh(key)!;
        var (x, z) = (key.MinX + 3, key.MinZ + 5);
        session.Map.loadChunk(x >> 4, z >> 4);
        session.Map.addBlock((int)BlockType.Brick, x, 200, z);
        // The edit marks the tile stale at once, before any frame is stepped.
        Assert.True(far.Tiles.IsStale(key));

        StepWhile(session, far, () => far.Tiles.Mesh(key) == old || far.InFlightCount > 0);

        Assert.Contains(old, uploads.Retired);
        Assert.False(far.Tiles.IsStale(key));
        // A rebuild adds one arrival and one retirement, so the difference stays equal to the
        // number of resident tiles.
        Assert.Equal(uploads.Arrived.Count - uploads.Retired.Count, far.ResidentCount);
    }

    [Fact]
    public void A_far_tile_that_cannot_be_built_is_logged_once_with_its_exception_and_not_asked_again()
    {
        using var session = Enter("128");
        var far = session.Fixture.Find<FarTerrain>("FarTerrain");
        // Without an atlas every build throws on its worker.
        far.atlas = null!;
        far.Streaming = true;
        StepWhile(session, far, () => far.InFlightCount > 0);
        // Sixty more frames give a failed tile the chance to be asked for again, which would log
        // its key twice.
        session.Fixture.Step(60);

        var lines = session.Fixture.LogLines.Lines.Where(line => line.StartsWith("far tile ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, line => Assert.Contains("could not be built: System.NullReferenceException", line, StringComparison.Ordinal));
        var keys = lines.Select(line => line[..line.IndexOf(" could not", StringComparison.Ordinal)]).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(0, far.ResidentCount);
        Assert.Equal(0, far.InFlightCount);
    }

    [Fact]
    public void The_far_view_choice_cycles_from_256_through_off_and_holds_for_the_session()
    {
        // With null no setting is written, so the default of 256 is what shows.
        using var session = Enter(null);
        var far = session.Fixture.Find<FarTerrain>("FarTerrain");
        var button = session.Fixture.Find<Button>("FarView");
        Assert.Equal("Far view: 256", button.Text);
        Assert.Equal(256, far.Distance);

        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            button.Click();
            seen.Add(button.Text);
        }

        Assert.Equal(["Far view: 512", "Far view: 1024", "Far view: off", "Far view: 128", "Far view: 256"], seen);
        // Three more clicks go from 256 through 512 and 1024 to off, which is distance 0.
        button.Click();
        button.Click();
        button.Click();
        session.Fixture.Step();
        Assert.Equal(0, far.Distance);
        Assert.False(session.Fixture.Find<RenderSettings>("WorldLook").Far.IsOn);

        session.Manager.BackHome();
        session.Fixture.Step();
        session.Fixture.Services.Settings.Set("WorldName", "w");
        session.Fixture.Load(Scenes.GameScene.NAME);
        Assert.Equal("Far view: off", session.Fixture.Find<Button>("FarView").Text);
        Assert.Equal(0, session.Fixture.Find<FarTerrain>("FarTerrain").Distance);
    }

    private static GameSession Enter(string? farView)
    {
        var session = new GameSession();
        if (farView is not null)
        {
            session.Fixture.Services.Settings.Set(Preferences.FarViewEntry.Key, farView);
        }

        session.CreateThroughMenu("w", "abc");
        Assert.True(session.StepUntilLoaded());
        return session;
    }

    /// <summary>
    /// The first 40 frames run without asking busy, as the left side of the condition is already
    /// true; the 20,000 frame cap turns a stall into a failure instead of a hang.
    /// </summary>
    private static void StepWhile(GameSession session, FarTerrain far, Func<bool> busy)
    {
        for (var frame = 0; frame < 40 || busy(); frame++)
        {
            Assert.True(frame < 20_000, "the far tiles never all arrived");
            session.Fixture.Step();
            Thread.Sleep(far.InFlightCount > 0 ? 1 : 0);
        }
    }

    /// <summary>
    /// Stands in for a renderer before each picture: uploads every tile that arrived, frees every
    /// retired one, and checks that each mesh ever handed over is resident or retired, never both
    /// nor neither, so no upload is lost to the GPU or freed twice.
    /// </summary>
    private sealed class StandInUploads(FarTerrain far, FarView view) : IFramePreparer
    {
        public HashSet<FarMesh> Arrived { get; } = [];

        public HashSet<FarMesh> Retired { get; } = [];

        /// <summary>
        /// Retired tiles are handled before new arrivals, so a tile must have been uploaded in an
        /// earlier call before it may be retired. Both lists are cleared here; a tile left in one
        /// would fail the duplicate check on the next call.
        /// </summary>
        public void Prepare(Scene scene, int screenWidth, int screenHeight)
        {
            foreach (var tile in view.Retired)
            {
                Assert.True(Arrived.Contains(tile) && Retired.Add(tile), "a tile retired that was not uploaded, or twice");
                tile.Uploaded = null;
            }

            view.Retired.Clear();
            foreach (var tile in view.Arrived)
            {
                Assert.True(Arrived.Add(tile), "a tile arrived twice");
                var built = tile.TakeBuilt();
                Assert.NotNull(built);
                // The triangle count takes the place of a GPU handle, and is summed before the
                // meshes go back to the view.
                tile.Uploaded = built.Sum(mesh => mesh.TriangleCount);
                view.ReturnMeshes(built);
            }

            view.Arrived.Clear();
            var resident = far.ResidentKeys.Select(key => far.Tiles.Mesh(key)!).ToHashSet();
            foreach (var tile in Arrived)
            {
                // Comparing two booleans with != demands exactly one of them: both true or both
                // false fails.
                Assert.True(resident.Contains(tile) != Retired.Contains(tile), "a far mesh neither resident nor retired, or both");
            }

            // The other direction: a resident mesh that never passed through the arrival list
            // fails here.
            Assert.Subset(Arrived, resident);
        }
    }

    /// <summary>
    /// Sorted by X, then Z, so the order in which chunks were loaded does not matter.
    /// </summary>
    private static List<(int, int)> Sorted(List<int[]> chunks) => [.. chunks.Select(c => (c[0], c[1])).Order()];

    private static List<string> ChunkLines(GameSession session) =>
        [.. session.Fixture.LogLines.Lines.Where(line => line.StartsWith("new chunk", StringComparison.Ordinal) || line.StartsWith("unload chunk", StringComparison.Ordinal))];

    private static int Blocks(GameSession session) =>
        session.Scene.Find("Chunks")!.Transform.Children.Sum(chunk => chunk.Children.Count);
}
