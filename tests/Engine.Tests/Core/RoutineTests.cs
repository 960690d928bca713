/*
 * Checks when routines run, how their waits count time and how they end. The constructor loads an
 * empty scene "S", and the tests start iterators on it by name and run frames of a chosen length
 * through the harness. A routine runs up to its first yield inside Start and then goes on in later
 * frames as its waits run out. An exception ends the routine it came from and leaves a log line.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly CoreHarness harness;
    private readonly Scene scene;

    /// <summary>
    /// "Other" is there for the scene change. The field keeps pointing at "S" afterwards, so the
    /// old scene's routines can still be looked at.
    /// </summary>
    public RoutineTests()
    {
        harness = new CoreHarness(new SceneDefinition("S", _ => { }), new SceneDefinition("Other", _ => { }));
        scene = harness.Host.LoadNow("S");
    }

    [Fact]
    public void The_first_pass_runs_inside_the_start_call()
    {
        var passes = 0;

        scene.Routines.Start("count", Every(0.1f, () => passes++));

        // No frame has run yet, so this pass can only come from Start itself.
        Assert.Equal(1, passes);
        Assert.True(scene.Routines.IsRunning("count"));
    }

    [Fact]
    public void Waits_count_game_time_and_stand_still_while_the_time_scale_is_zero()
    {
        var slow = 0;
        var eachFrame = 0;
        scene.Routines.Start("slow", Every(0.5f, () => slow++));
        scene.Routines.Start("frame", Every(0f, () => eachFrame++));

        harness.Host.Run(4, 0.1f);
        // Four frames make 0.4 s, short of the 0.5 s wait, so slow has only its pass from Start,
        // while eachFrame has 1 + 4 = 5.
        Assert.Equal((1, 5), (slow, eachFrame));

        // The fifth frame brings the wait to 0.5 s and slow passes again.
        harness.Host.Run(1, 0.1f);
        Assert.Equal((2, 6), (slow, eachFrame));

        // With no game time passing, even a wait of zero seconds does not run out.
        harness.Clock.TimeScale = 0f;
        harness.Host.Run(100, 0.1f);
        Assert.Equal((2, 6), (slow, eachFrame));

        // A long stall counts as a third of a second of game time only.
        harness.Clock.TimeScale = 1f;
        // The 10 s frame adds about 0.33 s, too little for slow. The next 0.2 s brings it to about
        // 0.53 s and the pass comes.
        harness.Host.Run(1, 10f);
        Assert.Equal((2, 7), (slow, eachFrame));
        harness.Host.Run(1, 0.2f);
        Assert.Equal((3, 8), (slow, eachFrame));
    }

    [Fact]
    public void An_exception_ends_only_its_own_routine_and_is_logged()
    {
        var good = 0;
        var bad = 0;
        scene.Routines.Start("good", Every(0f, () => good++));
        scene.Routines.Start("bad", Every(0f, () =>
        {
            // The first pass runs in Start and the second in the first frame, where it throws. So
            // bad stops at 2 while good reaches 1 + 5 = 6.
            if (++bad == 2)
            {
                throw new InvalidOperationException("broken pass");
            }
        }));

        harness.Host.Run(5, 0.02f);

        Assert.Equal((6, 2), (good, bad));
        Assert.False(scene.Routines.IsRunning("bad"));
        Assert.True(scene.Routines.IsRunning("good"));
        Assert.Equal(1, scene.Routines.Count);
        Assert.Contains(harness.LogLines.Lines, line => line.StartsWith("routine bad ended: System.InvalidOperationException: broken pass", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_in_the_first_pass_does_not_reach_the_caller()
    {
        scene.Routines.Start("early", Failing());

        Assert.False(scene.Routines.IsRunning("early"));
        Assert.Contains(harness.LogLines.Lines, line => line.StartsWith("routine early ended", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_change_stops_the_old_scene_routines_even_when_one_fails_to_clean_up()
    {
        var passes = 0;
        scene.Routines.Start("count", Every(0f, () => passes++));
        scene.Routines.Start("messy", ThrowsWhenStopped());

        harness.Services.Scenes.Load("Other");
        harness.Host.Run(1, 0.02f);
        // Taken after the frame that switches scenes, since the old routines may still run in that
        // one. The three frames after it must add nothing.
        var atSwitch = passes;
        harness.Host.Run(3, 0.02f);

        Assert.Equal("Other", harness.Host.Scene!.Name);
        Assert.Equal(atSwitch, passes);
        // A routine whose clean-up throws is taken off the list like the other one.
        Assert.Equal(0, scene.Routines.Count);
        Assert.Contains(harness.LogLines.Lines, line => line.StartsWith("routine messy ended", StringComparison.Ordinal));
    }

    private static IEnumerable<Wait> Every(float seconds, Action pass)
    {
        while (true)
        {
            // Runs before the yield, which is what puts the first pass inside Start.
            pass();
            yield return Wait.For(seconds);
        }
    }

    private static IEnumerable<Wait> Failing()
    {
        // An iterator's body does not run when the method is called, so this throws inside Start,
        // at the first step of the enumeration.
        throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // The iterator needs a yield to be one.
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerable<Wait> ThrowsWhenStopped()
    {
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            // Runs when the routine is disposed while waiting at its yield, so the exception comes
            // out of stopping it and not out of a pass.
            throw new InvalidOperationException("clean-up failed");
        }
    }
}
