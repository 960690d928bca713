/*
 * Checks how the block box opens and closes, lists, searches and names the kinds, and fills the
 * hotbar. The constructor creates a world through the menu and waits for it to load, so a test
 * starts on the pause screen, with the box and hotbar ready to be looked up. Input goes in two
 * ways: session.Step runs held and tapped keys through the tracker, while Fixture.Step takes a
 * ready InputState, as for typed text, the wheel or a resting pointer. The tests of Matches and
 * ShiftSlot pass plain values to the box's static rules.
 */
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Players;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.Control;

/// <summary>The block box in the world scene as the game builds it, driven headless.</summary>
public sealed class BlockBoxTests : IDisposable
{
    private readonly GameSession session = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own world and save folder.
    /// The loaded world shows the pause screen, which is why tests that need play tap Escape first.
    /// </summary>
    public BlockBoxTests()
    {
        session.CreateThroughMenu("box", "abc");
        Assert.True(session.StepUntilLoaded());
    }

    public void Dispose() => session.Dispose();

    private SceneFixture Fixture => session.Fixture;

    /// <summary>
    /// Looked up by object name on each use, so it follows the scene that is loaded and throws if
    /// that scene has no such object.
    /// </summary>
    private BlockBox Box => Fixture.Find<BlockBox>("BlockBox");

    /// <summary>
    /// The hotbar is a component of the player's object, not of the box.
    /// </summary>
    private Hotbar Hotbar => session.Player.Object.GetRequiredComponent<Hotbar>();

    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.Escape)]
    public void The_open_key_shows_the_box_over_the_running_world_and_it_closes_back_to_play(Key closeKey)
    {
        // The first Escape leaves the pause screen; from there E opens the box out of play.
        session.Step(taps: Key.Escape);
        Assert.True(session.Manager.MouseLocked);

        session.Step(taps: Key.E);

        Assert.True(Box.IsOpen);
        Assert.False(Fixture.Platform.PointerCaptured);
        Assert.False(session.Manager.pausedUI.ActiveSelf);
        // An open box is not a pause: the clock keeps running at full speed.
        Assert.Equal(1f, Fixture.Services.Clock.TimeScale);
        Assert.True(Hotbar.bar!.ActiveSelf);

        // Walking and looking do nothing while the box is open.
        var before = session.Player.Transform.Position;
        var look = session.Player.targetRotation;
        // Stays held over the following steps until ReleaseAll, unlike a tap, which lasts one
        // frame.
        session.KeysDown.Add(Key.W);
        for (var i = 0; i < 30; i++)
        {
            session.Step(new Vector2(25f, 10f));
        }

        session.ReleaseAll();
        // Height is left out of the comparison, since the world goes on running and only walking
        // is in question.
        Assert.Equal(before.X, session.Player.Transform.Position.X);
        Assert.Equal(before.Z, session.Player.Transform.Position.Z);
        Assert.Equal(look, session.Player.targetRotation);

        session.Step(taps: closeKey);

        Assert.False(Box.IsOpen);
        Assert.True(session.Manager.MouseLocked);
        Assert.True(Fixture.Platform.PointerCaptured);
        // With Escape as the closing key this shows that one press closes the box without also
        // bringing up the pause screen.
        Assert.False(session.Manager.pausedUI.ActiveSelf);
    }

    [Fact]
    public void The_pause_screens_blocks_button_opens_the_box_and_lets_time_run()
    {
        Assert.True(session.Manager.pausedUI.ActiveSelf);

        session.Click(Fixture.Find<Button>("Blocks"));

        Assert.True(Box.IsOpen);
        Assert.False(session.Manager.pausedUI.ActiveSelf);
        Assert.Equal(1f, Fixture.Services.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_cells_over_all_pages_list_every_kind_once_in_order(int copies)
    {
        // Copies of the table make pages, so a kind lost or doubled at a page's edge shows.
        var expected = Enumerable.Repeat(BlockKinds.All, copies).SelectMany(k => k).Select(k => k.Value).ToArray();
        if (copies > 1)
        {
            Box.kinds = [.. Enumerable.Repeat(BlockKinds.All, copies).SelectMany(k => k)];
        }

        Box.Open();
        var listed = new List<int>();
        for (var page = 0; page < Box.PageCount; page++)
        {
            Assert.Equal(page, Box.Page);
            // Cells with no kind on this page are inactive and drop out. The index is paired with
            // the cell before the filter, so a remaining cell still finds its own icon, whose Look
            // is the kind's number.
            listed.AddRange(Box.widgets.Cells.Select((c, i) => (c, i)).Where(x => x.c.Object.ActiveSelf).Select(x => Box.widgets.Icons[x.i].Look));
            // No click on the last page, so the box still stands there when the wheel is tried
            // below.
            if (page < Box.PageCount - 1)
            {
                session.Click(Box.widgets.NextPage);
            }
        }

        Assert.Equal(expected, listed);
        Assert.Equal(copies > 1, Box.widgets.PageRow.ActiveSelf);
        // Three copies must fill at least three pages, or no page would have a neighbour on both
        // sides.
        Assert.True(copies == 1 || Box.PageCount > 2);

        // A notch of the wheel turns back a page, and none before the first.
        Fixture.Step(input: new InputState { ScreenWidth = 1280, ScreenHeight = 720, MouseWheel = 1f });
        // The loop ended on page PageCount - 1, so one notch gives PageCount - 2; with a single
        // page that would be -1, and the box stays at 0.
        Assert.Equal(Math.Max(0, Box.PageCount - 2), Box.Page);
        Assert.All(Box.widgets.Cells.Select((c, i) => (c, i)).Where(x => x.c.Object.ActiveSelf), x =>
            Assert.Equal(BlockKinds.All[Box.widgets.Icons[x.i].Look].Shape == BlockShape.Cross, Box.widgets.Icons[x.i].Flat));
    }

    [Fact]
    public void Typing_in_the_search_narrows_the_cells_and_the_open_key_types_there()
    {
        session.Step(taps: Key.Escape);
        session.Step(taps: Key.E);
        session.Click(Box.widgets.Search);

        // The typed text is put straight into an InputState, because session.Step passes on just
        // keys and mouse movement.
        Fixture.Step(input: Typed("GLASS"));
        Assert.Equal(["Glass", "Blue glass", "Green glass"], Box.Shown.Select(k => k.Name));
        Assert.Equal(3, Box.widgets.Cells.Count(c => c.Object.ActiveSelf));
        Assert.False(Box.widgets.EmptyText.Object.ActiveSelf);

        // E arrives both as a key press and as a letter. With the search focused it must end up in
        // the text, where "GLASSe" matches no kind, and not close the box.
        Fixture.Step(input: Typed("e", Key.E));
        Assert.True(Box.IsOpen);
        Assert.Equal("GLASSe", Box.widgets.Search.Text);
        Assert.Empty(Box.Shown);
        Assert.True(Box.widgets.EmptyText.Object.ActiveSelf);
    }

    [Fact]
    public void The_name_of_the_kind_under_the_pointer_shows_beside_it()
    {
        Box.Open();
        Fixture.Step();
        // Indexing the cells by block number works because the unfiltered first page lists the
        // kinds in number order from 0.
        var cell = Box.widgets.Cells[(int)BlockType.Bookshelf];
        var pixel = cell.Canvas!.UnitsToPixels(cell.ScreenRect.Center);

        Fixture.Step(2, input: new InputState { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = pixel });

        Assert.True(Box.widgets.NameTip.Object.ActiveSelf);
        Assert.Equal("Bookshelf", Box.widgets.NameText.Text);
        Assert.True(Box.widgets.NameTip.ScreenRect.Left > cell.ScreenRect.Center.X);
    }

    [Fact]
    public void A_click_fills_the_chosen_slot_and_a_shift_click_the_first_not_yet_filled_unless_the_bar_holds_the_kind()
    {
        Hotbar.Choose(4);
        Box.Open();

        Take(BlockType.Clay);
        Take(BlockType.Bookshelf, Key.LeftShift);
        Take(BlockType.Glass, Key.LeftShift);
        Take(BlockType.Clay, Key.RightShift);
        Take(BlockType.BlueWool, Key.LeftShift);
        Take(BlockType.Bookshelf, Key.LeftShift);
        Take(BlockType.BirchLog, Key.LeftShift);
        Take(BlockType.SmoothStone, Key.LeftShift);
        // Slot 4 was filled by the plain click: the next Shift-click passes it by.
        Take(BlockType.Terracotta, Key.LeftShift);

        // Shift-clicks fill 0, 1, 2 and 3 with bookshelf, blue wool, birch log and smooth stone,
        // then 5 with terracotta. Glass, the second clay and the second bookshelf are in the bar
        // already and use up no slot. Slots 6 to 8 keep what the bar started with.
        int[] expected =
        [
            (int)BlockType.Bookshelf, (int)BlockType.BlueWool, (int)BlockType.BirchLog, (int)BlockType.SmoothStone, (int)BlockType.Clay,
            (int)BlockType.Terracotta, (int)BlockType.Wool, (int)BlockType.Sand, (int)BlockType.Grass,
        ];
        Assert.Equal(expected, Hotbar.Slots);
        Assert.Equal(4, Hotbar.Chosen);
        Assert.Equal((int)BlockType.Clay, Hotbar.icons[4].Look);
    }

    [Fact]
    public void Keys_one_to_nine_choose_a_slot_while_the_box_is_open()
    {
        Box.Open();

        session.Step(taps: Key.Digit7);

        // Slots count from 0, so key 7 chooses slot 6.
        Assert.Equal(6, Hotbar.Chosen);
    }

    /// <summary>
    /// Words may stand in any order and match inside a longer word, as "stone" does in
    /// "Cobblestone". Extra spaces are ignored, an empty search matches, and one missing word is
    /// enough to fail, as "red" in "blue red".
    /// </summary>
    [Theory]
    [InlineData("wool", "Blue wool", true)]
    [InlineData("WOOL", "Blue wool", true)]
    [InlineData("bLuE", "Light blue wool", true)]
    [InlineData("wool blue", "Blue wool", true)]
    [InlineData("  stone   bricks ", "Stone bricks", true)]
    [InlineData("stone", "Cobblestone", true)]
    [InlineData("", "Stone", true)]
    [InlineData("glass", "Blue wool", false)]
    [InlineData("stones", "Stone", false)]
    [InlineData("blue red", "Blue wool", false)]
    public void A_name_matches_when_it_holds_every_word_of_the_search_case_ignored(string query, string name, bool matches)
    {
        Assert.Equal(matches, BlockBox.Matches(name, query));
    }

    /// <summary>
    /// A null slot means the click places nothing. With slots 0 to 2 filled the answer is 3; with
    /// all nine filled it falls back to the chosen slot, 4.
    /// </summary>
    [Theory]
    [InlineData(20, "", 0)]
    [InlineData(20, "0 1 2", 3)]
    [InlineData(8, "", null)]
    [InlineData(20, "0 1 2 3 4 5 6 7 8", 4)]
    public void A_shift_click_goes_to_the_first_slot_not_yet_filled_or_the_chosen_one_once_all_are(int type, string filledSlots, int? slot)
    {
        // Type 8 is in the bar; once every slot was filled, the chosen slot (4) takes the type.
        var slots = DefaultBar();
        var filled = new bool[Hotbar.SLOTS];
        foreach (var i in filledSlots.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            filled[int.Parse(i, System.Globalization.CultureInfo.InvariantCulture)] = true;
        }

        Assert.Equal(slot, BlockBox.ShiftSlot(slots, filled, 4, type));
    }

    private static int[] DefaultBar() => [.. SettingLimits.DefaultHotbar.Select(t => (int)t)];

    /// <summary>
    /// Clicks the cell of a kind with the given keys held through hover, press and release. The box
    /// must be open and its current search must list the kind; otherwise no cell is found and the
    /// index of -1 throws.
    /// </summary>
    private void Take(BlockType type, params Key[] held)
    {
        // Whole division turns the place in the list into a page: places below Cells.Length give
        // page 0, the next one page 1.
        var page = Box.Shown.ToList().FindIndex(k => k.Code == type) / Box.widgets.Cells.Length;
        Box.ShowPage(page);
        // Searched after ShowPage, since the same cell stands for another kind on another page.
        var cell = Array.FindIndex(Box.widgets.Cells, c => c.Object.ActiveSelf && Box.KindIn(Array.IndexOf(Box.widgets.Cells, c))?.Code == type);
        Fixture.Click(Box.widgets.Cells[cell], held);
    }

    /// <summary>
    /// One frame of typing for Fixture.Step, bypassing the tracker. Keys are set as both pressed
    /// and down, as in the frame a press begins; without any, the frame carries text alone.
    /// </summary>
    private static InputState Typed(string text, params Key[] pressed) => new()
    {
        ScreenWidth = 1280,
        ScreenHeight = 720,
        TypedText = text,
        KeysPressed = new HashSet<Key>(pressed),
        KeysDown = new HashSet<Key>(pressed),
    };
}
