/*
 * With the tidy rules switched on, each test passes names through the new-world form and checks
 * both the notice and the folders on disk. Create carries out one full attempt and can be called
 * repeatedly, which is how a second name meets a world made by the first.
 */
using Cubestead.Control;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Control;

/// <summary>The tidy name rules, switched on in the settings: trimmed, never only spaces, one world per name whatever its case.</summary>
public sealed class NameRulesTests : IDisposable
{
    private readonly SceneFixture fixture = new(GameScenes.All());

    public NameRulesTests()
    {
        // Stored before the scene loads, so the menu starts with the rules already on.
        fixture.Services.Settings.Set(Preferences.TidyNames.Key, "true");
        fixture.Load(StartScene.NAME);
    }

    public void Dispose() => fixture.Dispose();

    private EventSystem Menu => fixture.Find<EventSystem>("EventSystem");

    /// <summary>
    /// Gives the notice shown, or null when the name was accepted. It loads Start afresh so that an
    /// attempt does not inherit the form left by the one before.
    /// </summary>
    private string? Create(string name)
    {
        fixture.Load(StartScene.NAME);
        Menu.ToNewWorld();
        Menu.NewName.Text = name;
        Menu.Generate();
        return Menu.ErrorTip.ActiveSelf ? Menu.ErrorTip.GetRequiredComponent<Label>().Text : null;
    }

    /// <summary>
    /// Spaces and tabs alone get the "blank" message, while a truly empty name keeps the "required"
    /// one.
    /// </summary>
    [Theory]
    [InlineData(" ", EventSystem.NAME_BLANK)]
    [InlineData(" \t  ", EventSystem.NAME_BLANK)]
    [InlineData("", EventSystem.NAME_REQUIRED)]
    public void A_name_of_only_white_space_is_refused_with_a_message(string name, string message)
    {
        Assert.Equal(message, Create(name));
        Assert.False(Directory.Exists(fixture.WorldsPath) && Directory.EnumerateFileSystemEntries(fixture.WorldsPath).Any());
    }

    [Fact]
    public void Spaces_at_either_end_are_trimmed()
    {
        // Only the ends are trimmed; the space inside the name stays.
        Assert.Null(Create("  Hill top  "));

        Assert.True(Directory.Exists(fixture.WorldsPath + "/Hill top"));
        Assert.Equal("Hill top", fixture.Services.Settings.Get("WorldName"));
    }

    [Theory]
    [InlineData("hill")]
    [InlineData("HILL")]
    [InlineData(" Hill ")]
    public void A_name_equal_but_for_case_is_refused_as_in_use(string second)
    {
        Assert.Null(Create("Hill"));

        Assert.Equal(EventSystem.NAME_IN_USE, Create(second));
        // The names are read from disk because Directory.Exists would accept "HILL" for "Hill" on
        // a file system that ignores case.
        Assert.Equal(["Hill"], Directory.GetDirectories(fixture.WorldsPath).Select(Path.GetFileName));
    }
}
