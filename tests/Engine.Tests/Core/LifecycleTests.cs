/*
 * Checks the order in which a scene prepares, starts and updates its behaviours, and that an
 * update that throws does not stop the others. The probes of a test share one journal list and
 * write a line to it at each step. A test builds its scene through CoreHarness, loads it with
 * LoadNow, runs frames through the host and compares the journal with the expected sequence. Where
 * only the frame steps matter, the journal is cleared between loading and running.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Every_prepare_runs_before_any_start_and_both_follow_the_order_of_adding()
    {
        List<string> journal = [];
        var harness = new CoreHarness(new SceneDefinition("S", scene =>
        {
            var first = scene.CreateObject("first");
            first.AddComponent(new Probe("a", journal));
            var second = scene.CreateObject("second");
            second.AddComponent(new Probe("b", journal));
            // The child is made before "d" goes onto the first object, so a, b, c, d can only come
            // from the order of adding. Going object by object would give a, d before b.
            scene.CreateObject("child", first.Transform).AddComponent(new Probe("c", journal));
            first.AddComponent(new Probe("d", journal));
        }));

        harness.Host.LoadNow("S");

        Assert.Equal(["a.prepare", "b.prepare", "c.prepare", "d.prepare", "a.start", "b.start", "c.start", "d.start"], journal);
    }

    [Fact]
    public void Each_frame_runs_the_frame_steps_in_order_then_the_routines()
    {
        List<string> journal = [];
        var harness = new CoreHarness(new SceneDefinition("S", scene =>
        {
            var holder = scene.CreateObject("holder");
            // Started from the start step, the routine has its first pass during LoadNow, before
            // the journal is cleared.
            holder.AddComponent(new Probe("a", journal) { OnStart = p => p.Scene.Routines.Start("r", Ticks(journal)) });
            holder.AddComponent(new Probe("b", journal));
        }));
        harness.Host.LoadNow("S");
        journal.Clear();

        harness.Host.Run(2, 0.02f);

        Assert.Equal(["a.update", "b.update", "routine", "a.update", "b.update", "routine"], journal);
    }

    [Fact]
    public void A_behaviour_added_while_running_prepares_and_starts_before_the_next_frame_steps()
    {
        List<string> journal = [];
        var harness = new CoreHarness(new SceneDefinition("S", scene =>
            scene.CreateObject("holder").AddComponent(new Probe("a", journal)
            {
                OnStart = p => p.Object.AddComponent(new Probe("late", journal)),
            })));

        harness.Host.LoadNow("S");
        // LoadNow returns with "late" neither prepared nor started: a behaviour added during a
        // start step waits for the next frame.
        Assert.Equal(["a.prepare", "a.start"], journal);

        harness.Host.Run(1, 0.02f);
        Assert.Equal(["a.prepare", "a.start", "late.prepare", "late.start", "a.update", "late.update"], journal);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        List<string> journal = [];
        var harness = new CoreHarness(new SceneDefinition("S", scene =>
        {
            var holder = scene.CreateObject("holder");
            // The throwing probe comes first, so "good.update" after it shows that the same frame
            // went on past the exception.
            holder.AddComponent(new Probe("bad", journal) { OnUpdate = _ => throw new InvalidOperationException("boom") });
            holder.AddComponent(new Probe("good", journal));
        }));
        var scene = harness.Host.LoadNow("S");
        journal.Clear();

        harness.Host.Run(2, 0.02f);

        Assert.Equal(["bad.update", "good.update", "bad.update", "good.update"], journal);
        // One failure for each of the two frames: a behaviour that throws stays in the scene and
        // is updated again.
        Assert.Equal(2, scene.Failures.Count);
        Assert.Equal("update", scene.Failures[0].Step);
        Assert.Contains(harness.LogLines.Lines, line => line.StartsWith("Probe update failed: System.InvalidOperationException: boom", StringComparison.Ordinal));
    }

    private static IEnumerable<Wait> Ticks(List<string> journal)
    {
        while (true)
        {
            // Yielding before writing means the pass inside the start call leaves no entry, and
            // each later frame adds exactly one.
            yield return Wait.NextFrame;
            journal.Add("routine");
        }
    }
}
