/*
 * Checks a scroll list's offset, its row layout and its scroll bar, driven by the wheel, by
 * dragging, by page calls and by clicks. WorldList builds the list with named rows and records in
 * Chosen which rows were clicked, so a test can tell a scroll from a choice. The window is 1280 ×
 * 720, where one pixel is one unit, so the tests write mouse positions directly in canvas units.
 */
using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

public sealed class ScrollListTests
{
    // The list: 300 × 200 units centred on a 1280 × 720 canvas, so its top is at y = 460;
    // ten rows of 48 with 4 between them, 516 units in all.
    private sealed class WorldList
    {
        public WorldList(int rows = 10)
        {
            Fixture = new InterfaceFixture((scene, root) =>
            {
                List = new ScrollList { Size = new(300, 200), RowHeight = 48, Spacing = 4 };
                ListObject = InterfaceFixture.Add(scene, root, "ListContent", List);
                for (var i = 0; i < rows; i++)
                {
                    var name = "World " + i;
                    var button = new Button(name);
                    InterfaceFixture.Add(scene, ListObject, name, button);
                    button.Clicked += () => Chosen.Add(name);
                }
            });
            Fixture.Idle();
        }

        public InterfaceFixture Fixture { get; }

        public ScrollList List { get; private set; } = null!;

        public SceneObject ListObject { get; private set; } = null!;

        public List<string> Chosen { get; } = [];

        /// <summary>
        /// The pointer is at the centre of the list, so the wheel turns over it.
        /// </summary>
        public void Wheel(float notches) => Fixture.Step(new Vector2(640, 360), wheel: notches);
    }

    /// <summary>
    /// A notch is 40 units, and negative notches scroll down. The limit is 516 - 200 = 316, and the
    /// offset is clamped at each step: -3 gives 120, then +100 stops at 0 and leaves no surplus.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -1 }, 40f)]
    [InlineData(new float[] { -1, -1, 1 }, 40f)]
    [InlineData(new float[] { -100 }, 316f)]
    [InlineData(new float[] { -3, 100 }, 0f)]
    public void The_wheel_scrolls_within_the_content(float[] notches, float offset)
    {
        var list = new WorldList();
        foreach (var notch in notches)
        {
            list.Wheel(notch);
        }

        Assert.Equal(offset, list.List.ScrollOffset, 3);
    }

    // The bar's thumb is 200 × 200 / 516 = 77.5 tall and travels 122.5; the press holds it 10 below its top.
    [Theory]
    [InlineData(450f, 450f, 0f)]
    [InlineData(450f, 388.75f, 158f)]
    [InlineData(450f, 327.5f, 316f)]
    [InlineData(450f, 100f, 316f)]
    [InlineData(300f, 300f, 312.78f)] // a press on the track below the thumb takes the thumb by its middle
    public void Dragging_the_scroll_bar_scrolls_in_step_and_clicks_no_row(float pressY, float dragY, float offset)
    {
        // Dragging from 450 to 388.75 moves the thumb 61.25, half its travel, so the offset is
        // half of 316. The track press at 300 centres the thumb there: its top is at about 338.75,
        // 121.25 below the list's top, and 121.25 / 122.5 × 316 is about 312.8.
        var list = new WorldList();
        // The list's right edge is at 640 + 150 = 790, so x = 787 lies on the bar.
        list.Fixture.Step(new Vector2(787, pressY), press: true);
        list.Fixture.Step(new Vector2(787, dragY));
        list.Fixture.Step(new Vector2(787, dragY), release: true);

        Assert.Equal(offset, list.List.ScrollOffset, 1);
        Assert.Empty(list.Chosen);
    }

    [Fact]
    public void Page_keys_scroll_by_a_view_less_a_row()
    {
        var list = new WorldList(30);
        list.List.ScrollPages(1);
        // A row with its spacing is 48 + 4 = 52, and 200 - 52 = 152.
        Assert.Equal(152f, list.List.ScrollOffset, 3);
        list.List.ScrollPages(100);
        // Thirty rows take 1556 units, so a hundred pages stop at 1356.
        Assert.Equal(list.List.MaxScroll, list.List.ScrollOffset, 3);
        list.List.ScrollPages(-100);
        Assert.Equal(0f, list.List.ScrollOffset, 3);
    }

    [Theory]
    [InlineData(0f, 430f, "World 0")]
    [InlineData(-1f, 430f, "World 1")]
    [InlineData(-100f, 280f, "World 9")]
    [InlineData(0f, 230f, null)] // row 4 lies below the viewport: clipped away
    [InlineData(0f, 470f, null)] // above the list
    public void Clicks_reach_the_row_under_the_pointer_after_scrolling(float wheel, float y, string? chosen)
    {
        // Row n has its top at 460 - 52n + offset. At y = 430 that is World 0 unscrolled, and
        // World 1, from 448 down to 400, after one notch. At the full offset of 316, World 9 runs
        // from 308 to 260 and so holds 280.
        var list = new WorldList();
        list.Wheel(wheel);
        list.Fixture.Click(new Vector2(600, y));

        Assert.Equal(chosen is null ? [] : [chosen], list.Chosen);
    }

    [Fact]
    public void Hidden_rows_take_no_slot_and_the_offset_follows_the_content()
    {
        var list = new WorldList();
        // Scrolled to the end first, so the offset must fall from 316 to 0 once the two rows left,
        // 100 units, fit into the view.
        list.Wheel(-100);
        for (var i = 0; i < 8; i++)
        {
            list.ListObject.Transform.Children[i].Object.SetActive(false);
        }

        list.Fixture.Idle();
        Assert.Equal(2, list.List.RowCount);
        Assert.Equal(0f, list.List.ScrollOffset);
        Assert.False(list.List.ShowsScrollBar);

        // World 8 has moved up into the top slot, from 460 to 412.
        list.Fixture.Click(new Vector2(600, 430));
        Assert.Equal(["World 8"], list.Chosen);
    }

    [Fact]
    public void The_scroll_bar_thumb_runs_from_top_to_bottom()
    {
        var list = new WorldList();
        var view = list.List.ScreenRect;
        Assert.Equal(view.Top, list.List.ScrollBarThumb.Top, 3);

        list.Wheel(-100);
        Assert.Equal(view.Bottom, list.List.ScrollBarThumb.Bottom, 3);
        Assert.Equal(view.Right, list.List.ScrollBarThumb.Right, 3);
    }

    [Fact]
    public void An_empty_list_has_no_rows_and_does_not_scroll()
    {
        var list = new WorldList(rows: 0);
        // With no content there is nothing to scroll, so the wheel must leave the offset at zero.
        list.Wheel(-5);
        Assert.Equal(0, list.List.RowCount);
        Assert.Equal(0f, list.List.ScrollOffset);
        Assert.Equal(default, list.List.ScrollBarThumb);
    }
}
