/*
 * These tests fill the Start menu's fields directly, call Generate or click buttons, and then look
 * at what is left behind: the notice, the folders under WorldsPath, the WorldName setting and the
 * requested scene. A refusal must leave all of these untouched apart from the notice, while a
 * success writes world.json, stores the name and requests Game. Game is an empty definition, so
 * the tests can read the request without a world being opened. Tests that need an existing world
 * create it through the same form and load Start again.
 */
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Control;

public sealed class MenuTests : IDisposable
{
    private readonly SceneFixture fixture = new([StartScene.Definition(), new SceneDefinition("Game", _ => { })]);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Fetched on each use, so after a second Load the tests work on the menu of the scene now
    /// loaded.
    /// </summary>
    private EventSystem Menu => fixture.Find<EventSystem>("EventSystem");

    private string ErrorText => Menu.ErrorTip.GetRequiredComponent<Label>().Text;

    [Fact]
    public void Starts_on_the_home_screen_with_an_empty_list_when_there_are_no_worlds()
    {
        fixture.Load("Start");

        Assert.True(Menu.Home.ActiveSelf);
        Assert.False(Menu.Worlds.ActiveSelf);
        Assert.False(Menu.NewWorld.ActiveSelf);
        Assert.Empty(Menu.ListContent.Transform.Children);
        // Only the bracketed lines are compared, but these as an exact sequence, so a second list
        // load or a changed order fails.
        Assert.Equal(["[ToHome]", "[LoadList]"], fixture.LogLines.Lines.Where(l => l.StartsWith('[')).ToArray());
    }

    /// <summary>
    /// The name becomes a folder name under WorldsPath. Separators and the dot names would lead to
    /// another folder, and control characters are refused too. An empty name gets its own message,
    /// whether or not a seed was given.
    /// </summary>
    [Theory]
    [InlineData("", "", EventSystem.NAME_REQUIRED)]
    [InlineData("", "some seed", EventSystem.NAME_REQUIRED)]
    [InlineData("a/b", "", EventSystem.NAME_UNUSABLE)]
    [InlineData("a\\b", "", EventSystem.NAME_UNUSABLE)]
    [InlineData(".", "", EventSystem.NAME_UNUSABLE)]
    [InlineData("..", "", EventSystem.NAME_UNUSABLE)]
    [InlineData("tab\there", "", EventSystem.NAME_UNUSABLE)]
    [InlineData("line\nbreak", "", EventSystem.NAME_UNUSABLE)]
    public void Refused_names_show_their_message_and_create_nothing(string name, string seed, string message)
    {
        fixture.Load("Start");
        Menu.ToNewWorld();
        Menu.NewName.Text = name;
        Menu.NewSeed.Text = seed;

        Menu.Generate();

        Assert.True(Menu.ErrorTip.ActiveSelf);
        Assert.Equal(message, ErrorText);
        // GetFileSystemEntries throws when the folder is missing, so this also requires that
        // WorldsPath exists.
        Assert.Empty(Directory.GetFileSystemEntries(fixture.WorldsPath));
        Assert.Null(fixture.Services.Settings.Get("WorldName"));
        Assert.Null(fixture.Services.Scenes.Requested);
    }

    // Where the form applies the Windows rule, such a name is refused before anything is made;
    // elsewhere the same name makes its world as it always did.
    [Theory]
    [InlineData("Test: 1?", true)]
    [InlineData("CON", true)]
    [InlineData("Dot.", true)]
    [InlineData("Test: 1?", false)]
    [InlineData("Dot.", false)]
    public void Names_Windows_cannot_have_are_refused_only_where_the_rule_applies(string name, bool windows)
    {
        fixture.Load("Start");
        Menu.ToNewWorld();
        // Set by hand after the scene has loaded, so each case chooses the rule itself and does
        // not depend on the menu's default.
        Menu.RefusesWindowsNames = windows;
        Menu.NewName.Text = name;

        Menu.Generate();

        if (windows)
        {
            Assert.Equal(WindowsNames.Refusal(name), ErrorText);
            Assert.True(Menu.ErrorTip.ActiveSelf);
            // Passes when the folder is absent as well as when it is empty.
            Assert.False(Directory.Exists(fixture.WorldsPath) && Directory.EnumerateFileSystemEntries(fixture.WorldsPath).Any());
            Assert.Null(fixture.Services.Scenes.Requested);
        }
        else
        {
            Assert.False(Menu.ErrorTip.ActiveSelf);
            // The unaltered name is the folder name, colon, question mark or final dot included.
            Assert.True(File.Exists(fixture.WorldsPath + "/" + name + "/world.json"));
        }
    }

    [Fact]
    public void A_name_in_use_is_refused_and_the_world_is_untouched()
    {
        fixture.Load("Start");
        Menu.NewName.Text = "abc";
        Menu.NewSeed.Text = "abc";
        Menu.Generate();
        // Taken as raw bytes between the two attempts. The second attempt uses the seed "other",
        // so an overwrite would change the content and be noticed.
        var before = File.ReadAllBytes(fixture.WorldsPath + "/abc/world.json");
        fixture.Load("Start");
        Menu.NewName.Text = "abc";
        Menu.NewSeed.Text = "other";

        Menu.Generate();

        Assert.Equal(EventSystem.NAME_IN_USE, ErrorText);
        Assert.Equal(before, File.ReadAllBytes(fixture.WorldsPath + "/abc/world.json"));
    }

    [Fact]
    public void Creating_abc_logs_the_seed_writes_the_world_and_opens_it()
    {
        fixture.Load("Start");
        Menu.NewName.Text = "abc";
        Menu.NewSeed.Text = "abc";

        Menu.Generate();

        // The log entry is one item with line breaks inside. It shows the seed in short form,
        // 0.9722709, while the file below holds the same float with fifteen digits.
        Assert.Contains("[Generate]abc\nseedText: abc\nseed: 0.9722709", fixture.LogLines.Lines);
        Assert.Equal("{\"worldName\":\"abc\",\"seedText\":\"abc\",\"seed\":0.972270905971527}", File.ReadAllText(fixture.WorldsPath + "/abc/world.json"));
        Assert.Equal("abc", fixture.Services.Settings.Get("WorldName"));
        // No frame is stepped after Generate, so the request is still pending and can be read.
        Assert.Equal("Game", fixture.Services.Scenes.Requested);
    }

    [Fact]
    public void A_name_of_spaces_is_accepted()
    {
        fixture.Load("Start");
        // The tidy name rules are not switched on here, so the spaces are kept and become the
        // folder name.
        Menu.NewName.Text = "   ";

        Menu.Generate();

        Assert.True(Directory.Exists(fixture.WorldsPath + "/   "));
        Assert.Equal("   ", fixture.Services.Settings.Get("WorldName"));
    }

    [Fact]
    public void A_name_the_file_system_refuses_shows_why_on_the_form()
    {
        fixture.Load("Start");
        // Common file systems allow about 255 characters in one name, so this one passes the
        // form's own checks and fails only when the folder is made.
        Menu.NewName.Text = new string('x', 300);

        Menu.Generate();

        Assert.True(Menu.ErrorTip.ActiveSelf);
        // Only the start is compared, because the reason that follows depends on the system.
        Assert.StartsWith("The world could not be created", ErrorText);
        Assert.Null(fixture.Services.Settings.Get("WorldName"));
        Assert.Empty(Directory.GetFileSystemEntries(fixture.WorldsPath));
    }

    [Fact]
    public void Opening_the_form_again_hides_an_earlier_error()
    {
        fixture.Load("Start");
        Menu.ToNewWorld();
        // The name field is still empty, which is the quickest way to raise a notice.
        Menu.Generate();
        Assert.True(Menu.ErrorTip.ActiveSelf);

        Menu.ToHome();
        Menu.ToNewWorld();

        Assert.False(Menu.ErrorTip.ActiveSelf);
    }

    [Fact]
    public void Each_row_opens_its_own_world_when_its_play_button_is_clicked()
    {
        fixture.Load("Start");
        foreach (var name in new[] { "first", "second", "third" })
        {
            Menu.NewName.Text = name;
            // One load serves all three worlds, since Generate only requests the next scene and no
            // frame runs to change it.
            Menu.Generate();
        }

        // The last Generate left "third" here. Clearing it means that "second" below can only come
        // from the click.
        fixture.Services.Settings.Set("WorldName", "");
        fixture.Load("Start");
        Menu.ToWorldList();
        var rows = Menu.ListContent.Transform.Children.Select(c => c.Object.GetRequiredComponent<WorldItem>()).ToList();
        Assert.Equal(3, rows.Count);
        // Picked by name, so the order of the rows does not matter. A row that is neither first
        // nor last in creation shows up handlers that all open the same world.
        var second = rows.Single(r => r.Name.Text == "second");

        fixture.Click(second.PlayButton);

        Assert.Equal("second", fixture.Services.Settings.Get("WorldName"));
    }

    [Fact]
    public void The_home_buttons_switch_screens_and_exit_quits()
    {
        fixture.Load("Start");

        fixture.Click(fixture.Find<Button>("NewWorldButton"));
        Assert.True(Menu.NewWorld.ActiveSelf);
        Assert.False(Menu.Home.ActiveSelf);

        // Searched for under NewWorld, so that a Back button on another screen cannot be picked
        // instead.
        fixture.Click(fixture.FindObject("NewWorld").Transform.FindChild("Back")!.Object.GetRequiredComponent<Button>());
        Assert.True(Menu.Home.ActiveSelf);

        fixture.Click(fixture.Find<Button>("Exit"));
        // The fixture's platform only records the wish to quit, so the test run goes on.
        Assert.True(fixture.Platform.QuitRequested);
    }
}
