/*
 * The menu is driven here mainly by typed text, key presses and the wheel, passed as an InputState
 * to a single fixture step, and the tests then read the fields, the notice and the list. Worlds
 * are made on disk first, and the Start scene is loaded again so that its list includes them. The
 * Game scene is an empty definition, so creating a world never runs the game itself.
 */
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Control;

/// <summary>The new-world form's seed button and notices, and the world list's filter and keys.</summary>
public sealed class MenuKeyboardTests : IDisposable
{
    private readonly SceneFixture fixture = new([StartScene.Definition(), new SceneDefinition("Game", _ => { })]);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Looked up at each use because tests load Start more than once, and a kept reference would
    /// belong to the earlier load.
    /// </summary>
    private EventSystem Menu => fixture.Find<EventSystem>("EventSystem");

    private Label ErrorLabel => Menu.ErrorTip.GetRequiredComponent<Label>();

    [Fact]
    public void Random_fills_the_seed_field_with_a_fresh_text_each_click()
    {
        fixture.Load("Start");
        // A fixed seed makes the generated texts the same in every run, so the inequalities below
        // cannot fail by chance.
        Menu.SeedRandom = new Random(7);
        Menu.ToNewWorld();
        var random = fixture.Find<Button>("RandomSeed");

        fixture.Click(random);
        var first = Menu.NewSeed.Text;
        fixture.Click(random);

        Assert.NotEqual("", first);
        Assert.NotEqual(first, Menu.NewSeed.Text);
        // The filled-in text must also lead to another seed than an empty field would.
        Assert.NotEqual(EventSystem.alea(""), EventSystem.alea(first));
    }

    [Fact]
    public void A_name_notice_clears_as_soon_as_the_name_is_typed_in()
    {
        fixture.Load("Start");
        Menu.NewName.Text = "abc";
        // The first Generate makes the world "abc". The second, after the reload, meets that name
        // and raises the notice.
        Menu.Generate();
        fixture.Load("Start");
        Menu.ToNewWorld();
        Menu.NewName.Text = "abc";
        Menu.Generate();
        Assert.True(Menu.ErrorTip.ActiveSelf);
        Assert.Equal(EventSystem.NAME_IN_USE, ErrorLabel.Text);

        // The letter goes in as keyboard input, unlike the assignments above, and lands after the
        // existing text in the name field.
        fixture.Step(input: Typed("d"));

        Assert.Equal("abcd", Menu.NewName.Text);
        Assert.False(Menu.ErrorTip.ActiveSelf);
    }

    [Fact]
    public void A_name_cut_at_the_limit_says_so()
    {
        fixture.Load("Start");
        Menu.ToNewWorld();
        // One short of the limit, so of "xyz" only the x fits and the rest is cut.
        Menu.NewName.Text = new string('n', Menu.NewName.MaxLength - 1);

        fixture.Step(input: Typed("xyz"));

        Assert.Equal(Menu.NewName.MaxLength, Menu.NewName.Text.Length);
        Assert.True(Menu.ErrorTip.ActiveSelf);
        Assert.Contains(Menu.NewName.MaxLength.ToString(System.Globalization.CultureInfo.InvariantCulture), ErrorLabel.Text);
    }

    [Theory]
    [InlineData("cast", new[] { "Castle", "castle rock", "Cast Iron" })]
    [InlineData("ROCK", new[] { "castle rock" })]
    [InlineData("o", new[] { "castle rock", "Meadow", "Cast Iron" })]
    [InlineData("zzz", new string[0])]
    public void Typing_on_the_list_filters_it_by_name_case_ignored(string typed, string[] shown)
    {
        LoadListOf("Castle", "castle rock", "Meadow", "Cast Iron");

        fixture.Step(input: Typed(typed));

        // Both sides are sorted, so the check is on which worlds are shown and not on their order.
        Assert.Equal(shown.Order(), ShownNames().Order());
        // Nothing clicked the filter field: typing on the list screen reaches it by itself.
        Assert.Equal(typed, fixture.Find<TextField>("ListFilter").Text);

        // Emptied again, every world is back.
        fixture.Find<TextField>("ListFilter").SelectAll();
        fixture.Step(input: Keys(Key.Backspace));
        Assert.Equal(4, ShownNames().Count);
    }

    [Fact]
    public void Wheel_and_page_keys_move_through_a_long_list()
    {
        LoadListOf([.. Enumerable.Range(1, 40).Select(i => "World " + i)]);
        var list = Menu.ListContent.GetRequiredComponent<ScrollList>();
        var rowStep = list.RowHeight + list.Spacing;

        // One wheel notch down moves three rows, with the pointer at the middle of the screen.
        fixture.Step(input: new InputState { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new(640, 360), MouseWheel = -1f });
        Assert.Equal(3f * rowStep, list.ScrollOffset, 3);

        fixture.Step(input: Keys(Key.End));
        Assert.Equal(list.MaxScroll, list.ScrollOffset, 3);
        // More than thirty of the forty rows lie beyond the view, so the page moves below have
        // room and are not cut short by an end.
        Assert.True(list.MaxScroll > 30f * rowStep);

        fixture.Step(input: Keys(Key.PageUp));
        // A page is accepted as four to six rows, measured back from the end here and from the top
        // below.
        Assert.InRange(list.MaxScroll - list.ScrollOffset, 4f * rowStep, 6f * rowStep);

        fixture.Step(input: Keys(Key.Home));
        Assert.Equal(0f, list.ScrollOffset);

        fixture.Step(input: Keys(Key.PageDown));
        Assert.InRange(list.ScrollOffset, 4f * rowStep, 6f * rowStep);
    }

    /// <summary>
    /// Saves the worlds from one load of Start, then loads it again so the list is built with them,
    /// and runs a frame before any input is sent.
    /// </summary>
    private void LoadListOf(params string[] names)
    {
        fixture.Load("Start");
        foreach (var name in names)
        {
            Menu.data.NewWorld(name, "", 0.5f);
        }

        fixture.Load("Start");
        Menu.ToWorldList();
        fixture.Step();
    }

    /// <summary>
    /// Rows that the filter hides remain children of the list but inactive, so counting children
    /// alone would give every world.
    /// </summary>
    private List<string> ShownNames() =>
        [.. Menu.ListContent.Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.GetRequiredComponent<WorldItem>().Name.Text)];

    private static InputState Typed(string text) => new() { ScreenWidth = 1280, ScreenHeight = 720, TypedText = text };

    private static InputState Keys(params Key[] keys) => new() { ScreenWidth = 1280, ScreenHeight = 720, KeysPressed = new HashSet<Key>(keys) };
}
