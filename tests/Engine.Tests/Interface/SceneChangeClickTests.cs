using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

/// <summary>
/// Two screens with a button at the same place, the first leading to the second: a click meant
/// for the first must not land on the second as well.
/// </summary>
public sealed class SceneChangeClickTests
{
    private const float FrameTime = 1f / 60f;

    private readonly Host host;
    private Button? next;
    private int nextClicks;

    public SceneChangeClickTests()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cubestead-scene-change-" + Guid.NewGuid().ToString("N"));
        var services = new Services(new Log(new MemorySink()), new DataFolder(folder), new PackagedFiles(folder), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services,
        [
            new SceneDefinition("First", scene => AddButton(scene, "Go").Clicked += () => scene.Services.Scenes.Load("Second")),
            new SceneDefinition("Second", scene =>
            {
                next = AddButton(scene, "Back");
                next.Clicked += () => nextClicks++;
            }),
        ]);
        host.LoadNow("First");
        Step(Vector2.Zero);
    }

    private Vector2 Over => next?.Canvas?.UnitsToPixels(next.ScreenRect.Center) ?? new Vector2(640f, 360f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicks_queued_while_the_next_screen_was_built_do_not_reach_it(bool instant)
    {
        Step(Over, press: true);
        Step(Over, release: true);
        Assert.Equal("Second", host.Scene!.Name);

        // The rest of an impatient double click, read in the new screen's first frame.
        if (instant)
        {
            Step(Over, press: true, release: true);
        }
        else
        {
            Step(Over, press: true);
            Step(Over, release: true);
        }

        Assert.Equal(0, nextClicks);

        Step(Over, press: true);
        Step(Over, release: true);
        Assert.Equal(1, nextClicks);
    }

    // A double click on a button that switches scenes: its second press comes a tenth of a second
    // after the first release, frames after the new screen was built; a window's quiet time keeps it off.
    [Theory]
    [InlineData(0.3f, 6, 0)]
    [InlineData(0.3f, 24, 1)]
    [InlineData(0f, 6, 1)]
    public void A_click_soon_after_the_switch_is_ignored_for_the_quiet_time(float quietSeconds, int framesLater, int clicks)
    {
        host.SceneClickQuietSeconds = quietSeconds;
        Step(Over, press: true);
        Step(Over, release: true);
        for (var i = 0; i < framesLater; i++)
        {
            Step(Over);
        }

        Step(Over, press: true);
        Step(Over, release: true);
        Assert.Equal(clicks, nextClicks);
    }

    private static Button AddButton(Scene scene, string text)
    {
        var root = scene.CreateObject(Canvas.DefaultName);
        root.AddComponent(new Canvas());
        var button = new Button(text) { Size = new(200, 60) };
        InterfaceFixture.Add(scene, root, text, button);
        return button;
    }

    private void Step(Vector2 mouse, bool press = false, bool release = false) =>
        host.Step(FrameTime, new InputState
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            MousePosition = mouse,
            ButtonsPressed = Buttons(press),
            ButtonsReleased = Buttons(release),
        });

    private static HashSet<MouseButton> Buttons(bool left) => left ? [MouseButton.Left] : [];
}
