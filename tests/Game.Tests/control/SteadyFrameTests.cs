using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;

namespace Cubestead.Game.Tests.Control;

/// <summary>Steady play makes no garbage: collections in play come from chunks coming and going, not from frames.</summary>
public sealed class SteadyFrameTests
{
    [Fact]
    public void Standing_in_play_through_streaming_passes_allocates_nothing()
    {
        using var session = new GameSession();
        session.CreateThroughMenu("steady");
        Assert.True(session.StepUntilLoaded());
        session.Step(taps: Key.Escape);
        Assert.True(session.Manager.MouseLocked);
        var idle = new InputState { ScreenWidth = 1280, ScreenHeight = 720, PointerCaptured = true };
        // Land first and let the labels settle; then the streaming pass runs every 6 frames.
        for (var i = 0; i < 600; i++)
        {
            session.Fixture.Host.Step(1f / 60f, idle);
        }

        // Terrain computed ahead and chunk light arrive when the workers get to them (late on a
        // busy machine), and taking them in is part of the warm-up, not of steady play. Two seconds
        // at a time, so the measured second keeps clear of the autosave.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((session.Map.PreparingCount > 0 || session.Map.Light.Pending > 0) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(20);
            for (var i = 0; i < 120; i++)
            {
                session.Fixture.Host.Step(1f / 60f, idle);
            }
        }

        Assert.Equal(0, session.Map.PreparingCount);
        Assert.Equal(0, session.Map.Light.Pending);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // A second of game time: ten streaming passes, and no autosave before its 2 s come round.
        for (var i = 0; i < 60; i++)
        {
            session.Fixture.Host.Step(1f / 60f, idle);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
