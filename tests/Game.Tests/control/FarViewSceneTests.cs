using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.Control;

/// <summary>Far terrain in the world scene as the game builds it, headless.</summary>
public sealed class FarViewSceneTests
{
    [Fact]
    public void Far_tiles_stream_beside_the_chunk_registry_a_few_a_frame_and_never_enter_it()
    {
        using var without = Enter("0");
        using var with = Enter("512");
        var far = with.Fixture.Find<FarTerrain>("FarTerrain");
        far.Streaming = true;
        far.HandOversPerFrame = 2;

        for (var frame = 0; frame < 40 || far.InFlightCount > 0; frame++)
        {
            Assert.True(frame < 20_000, "the far tiles never all arrived");
            var before = far.ResidentCount;
            with.Fixture.Step();
            without.Fixture.Step();
            Assert.True(far.ResidentCount - before <= 2, (far.ResidentCount - before) + " tiles handed over in one frame");
            Thread.Sleep(far.InFlightCount > 0 ? 1 : 0);
        }

        Assert.Contains(far.ResidentKeys, key => key.Level >= 3);
        // The registry, its log lines and the block objects are those of a world without far terrain.
        Assert.Equal(Sorted(without.Map.getLoadedChunks()), Sorted(with.Map.getLoadedChunks()));
        Assert.Equal(Sorted(without.Map.getOnlyCalcedChunks()), Sorted(with.Map.getOnlyCalcedChunks()));
        Assert.Equal(ChunkLines(without), ChunkLines(with));
        Assert.Equal(Blocks(without), Blocks(with));
        foreach (var key in far.ResidentKeys.Where(key => key.Level > 0))
        {
            Assert.Equal(ChunkStatus.Unload, with.Map.getChunkStatus(key.FirstChunkX, key.FirstChunkZ));
            Assert.Equal(-1, with.Map.findChunkIndex(key.FirstChunkX + (1 << key.Level) - 1, key.FirstChunkZ));
        }

        Assert.NotEmpty(with.Fixture.Find<RenderSettings>("WorldLook").Far.Visible);
    }

    [Fact]
    public void The_far_view_choice_cycles_from_256_through_off_and_holds_for_the_session()
    {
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
            session.Fixture.Services.Settings.Set(FarTerrain.FAR_VIEW_SETTING, farView);
        }

        session.CreateThroughMenu("w", "abc");
        Assert.True(session.StepUntilLoaded());
        return session;
    }

    private static List<(int, int)> Sorted(List<int[]> chunks) => [.. chunks.Select(c => (c[0], c[1])).Order()];

    private static List<string> ChunkLines(GameSession session) =>
        [.. session.Fixture.LogLines.Lines.Where(line => line.StartsWith("new chunk", StringComparison.Ordinal) || line.StartsWith("unload chunk", StringComparison.Ordinal))];

    private static int Blocks(GameSession session) =>
        session.Scene.Find("Chunks")!.Transform.Children.Sum(chunk => chunk.Children.Count);
}
