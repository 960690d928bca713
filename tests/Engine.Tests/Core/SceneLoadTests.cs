/*
 * Checks that a scene asked for during a frame replaces the current one only once that frame is
 * over, and that an unknown name is refused. A behaviour in scene "A" asks for "B" from its own
 * update. The shared journal, the pass counter and the captured object then show what still ran in
 * "A" and when "B" took over.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class SceneLoadTests
{
    [Fact]
    public void Loading_a_scene_takes_effect_at_the_end_of_the_frame()
    {
        List<string> journal = [];
        // Captured from the scene builder, so the object can be examined after its scene is gone.
        SceneObject? oldObject = null;
        var routinePasses = 0;
        var harness = new CoreHarness(
            new SceneDefinition("A", scene =>
            {
                oldObject = scene.CreateObject("a");
                oldObject.AddComponent(new Probe("switcher", journal)
                {
                    OnStart = p => p.Scene.Routines.Start("tick", Count(() => routinePasses++)),
                    OnUpdate = p => p.Services.Scenes.Load("B"),
                });
                // Added behind the switcher, so its update shows that the request did not cut the
                // frame short.
                oldObject.AddComponent(new Probe("after", journal));
            }),
            new SceneDefinition("B", scene => scene.CreateObject("b").AddComponent(new Probe("b", journal))));
        harness.Host.LoadNow("A");
        journal.Clear();

        harness.Host.Run(1, 0.02f);

        // The rest of the frame, routines included, still belongs to the old scene.
        Assert.Equal(["switcher.update", "after.update", "b.prepare", "b.start"], journal);
        // One pass came from Start during LoadNow and one from the frame that asked for the
        // switch.
        Assert.Equal(2, routinePasses);
        Assert.Equal("B", harness.Host.Scene!.Name);
        Assert.False(oldObject!.IsAlive);
        Assert.Equal(1, oldObject.GetComponent<Probe>()!.Destroyed);

        harness.Host.Run(1, 0.02f);
        // "B" prepared and started at the end of the previous frame, but gets its first update
        // only in this one.
        Assert.Equal(["switcher.update", "after.update", "b.prepare", "b.start", "b.update"], journal);
        Assert.Equal(2, routinePasses);
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_and_nothing_changes()
    {
        var harness = new CoreHarness(new SceneDefinition("A", _ => { }));
        harness.Host.LoadNow("A");

        // The refusal comes from the call itself. The frame after it shows that no load was left
        // pending.
        Assert.Throws<ArgumentException>(() => harness.Services.Scenes.Load("Nowhere"));
        harness.Host.Run(1, 0.02f);

        Assert.Equal("A", harness.Host.Scene!.Name);
    }

    private static IEnumerable<Wait> Count(Action pass)
    {
        while (true)
        {
            // Passes before yielding, so the count is already 1 when Start returns.
            pass();
            yield return Wait.NextFrame;
        }
    }
}
