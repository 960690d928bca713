/*
 * The first test checks the naming rule alone; the other two run it in the real scenes, through
 * ScreenshotKey and the fixture's platform. Its clock, the now delegate, is replaced by a fixed
 * moment so that file names are known and several shots fall in the same second.
 */
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Control;

/// <summary>F12: names by the second, never over an existing file, and the two-second notice.</summary>
public sealed class ScreenshotTests
{
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);

    [Theory]
    [InlineData(new string[0], "2026-03-04_05-06-07.png")]
    [InlineData(new[] { "2026-03-04_05-06-07.png" }, "2026-03-04_05-06-07_2.png")]
    [InlineData(new[] { "2026-03-04_05-06-07.png", "2026-03-04_05-06-07_2.png", "2026-03-04_05-06-07_3.png" }, "2026-03-04_05-06-07_4.png")]
    public void A_name_is_the_first_free_one_for_its_second(string[] taken, string expected)
    {
        // The array's Contains takes the place of a file check, so no disk is needed. The plain
        // name comes first, and numbering starts at 2.
        Assert.Equal(expected, ScreenshotNames.Next(Moment, taken.Contains));
    }

    [Fact]
    public void Two_in_one_second_make_two_files_and_an_earlier_file_is_never_replaced()
    {
        using var fixture = new SceneFixture(GameScenes.All());
        fixture.Load(StartScene.NAME);
        var key = fixture.Find<ScreenshotKey>("Screenshots");
        // With the clock stopped, both shots ask for the same name and only the suffix can tell
        // them apart.
        key.now = () => Moment;
        var folder = fixture.DataPath + "/screenshots";
        Directory.CreateDirectory(folder);
        // The plain name is in use from the start, so the two shots must become _2 and _3.
        File.WriteAllText(folder + "/2026-03-04_05-06-07.png", "earlier");

        key.Take();
        key.Take();

        Assert.Equal("earlier", File.ReadAllText(folder + "/2026-03-04_05-06-07.png"));
        Assert.Equal(
            [folder + "/2026-03-04_05-06-07_2.png", folder + "/2026-03-04_05-06-07_3.png"],
            fixture.Platform.Screenshots);
        Assert.True(File.Exists(folder + "/2026-03-04_05-06-07_3.png"));
    }

    [Fact]
    public void F12_says_what_it_saved_for_two_seconds()
    {
        using var fixture = new SceneFixture(GameScenes.All());
        fixture.Load(StartScene.NAME);
        fixture.Find<ScreenshotKey>("Screenshots").now = () => Moment;
        var notice = fixture.Find<Label>("ScreenshotNotice");
        // A frame without the key shows that the notice is hidden until a screenshot is taken.
        fixture.Step();
        Assert.False(notice.Object.ActiveSelf);

        fixture.Step(input: new InputState { ScreenWidth = 1280, ScreenHeight = 720, KeysPressed = new HashSet<Key> { Key.F12 } });

        Assert.True(notice.Object.ActiveSelf);
        Assert.Equal("Saved screenshot 2026-03-04_05-06-07.png", notice.Text);
        Assert.True(File.Exists(fixture.DataPath + "/screenshots/2026-03-04_05-06-07.png"));
        // Two seconds are 120 frames at sixty a second. After 114 the notice must still stand, and
        // after 8 more, 122 in all, it must be gone.
        fixture.Step(frames: 114);
        Assert.True(notice.Object.ActiveSelf);
        fixture.Step(frames: 8);
        Assert.False(notice.Object.ActiveSelf);
    }
}
