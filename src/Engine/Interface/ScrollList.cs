using System.Numerics;

namespace Cubestead.Engine.Interface;

/// <summary>
/// A viewport whose child objects are rows, stacked top to bottom at a fixed height across the
/// list's width; the wheel, the keys of the screen that holds it and a drag of the scroll bar scroll
/// them, and whatever leaves the viewport is clipped. Hidden rows
/// take no slot.
/// </summary>
public sealed class ScrollList : Widget
{
    public float RowHeight { get; set; } = 48f;

    public float Spacing { get; set; } = 4f;

    /// <summary>Distance scrolled for one notch of the wheel, in interface units.</summary>
    public float WheelStep { get; set; } = 40f;

    public float ScrollBarWidth { get; set; } = 8f;

    public Color Color { get; set; } = Color.Transparent;

    public Color ScrollBarColor { get; set; } = new(200, 200, 210, 140);

    /// <summary>How far the rows are scrolled up, from 0 (first row at the top) to <see cref="MaxScroll"/>.</summary>
    public float ScrollOffset { get; private set; }

    public int RowCount { get; private set; }

    public float ContentHeight => RowCount == 0 ? 0f : RowCount * RowHeight + (RowCount - 1) * Spacing;

    public float MaxScroll => MathF.Max(0f, ContentHeight - ScreenRect.Height);

    public bool ShowsScrollBar => MaxScroll > 0f;

    /// <summary>The scroll bar's thumb on the right edge; empty while everything fits.</summary>
    public Rect ScrollBarThumb
    {
        get
        {
            if (!ShowsScrollBar)
            {
                return default;
            }

            var view = ScreenRect;
            var height = MathF.Max(view.Height * view.Height / ContentHeight, MathF.Min(20f, view.Height));
            var travel = view.Height - height;
            var top = view.Top - travel * (ScrollOffset / MaxScroll);
            return new Rect(view.Right - ScrollBarWidth, top - height, ScrollBarWidth, height);
        }
    }

    public void ScrollTo(float offset) => ScrollOffset = Math.Clamp(offset, 0f, MaxScroll);

    /// <summary>Scrolls by whole views; positive moves on toward the last row, as Page Down does.</summary>
    public void ScrollPages(int pages) => ScrollTo(ScrollOffset + pages * MathF.Max(RowHeight, ScreenRect.Height - RowHeight));

    /// <summary>Whether a point in interface units lies on the scroll bar's track, which is wider to grab than to see.</summary>
    public bool OnScrollBar(Vector2 point)
    {
        var view = ScreenRect;
        return ShowsScrollBar && point.X <= view.Right && point.X >= view.Right - 2f * ScrollBarWidth
            && point.Y >= view.Bottom && point.Y <= view.Top;
    }

    /// <summary>Where a press at this height holds the thumb: from its top, the middle when the press missed it.</summary>
    public float GrabOffset(float pointerY)
    {
        var thumb = ScrollBarThumb;
        return pointerY <= thumb.Top && pointerY >= thumb.Bottom ? thumb.Top - pointerY : thumb.Height / 2f;
    }

    /// <summary>Moves the thumb so that the point held stays under the pointer.</summary>
    public void DragThumb(float pointerY, float grab)
    {
        var view = ScreenRect;
        var travel = view.Height - ScrollBarThumb.Height;
        if (travel > 0f)
        {
            ScrollTo((view.Top - (pointerY + grab)) / travel * MaxScroll);
        }
    }

    /// <summary>Scrolls by wheel notches; positive moves the rows down, back toward the first.</summary>
    public void ScrollBy(float wheel) => ScrollTo(ScrollOffset - wheel * WheelStep);

    /// <summary>Counts the rows shown and keeps the offset in range after rows come or go.</summary>
    internal void CountRows()
    {
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Object.ActiveSelf)
            {
                count++;
            }
        }

        RowCount = count;
        ScrollOffset = Math.Clamp(ScrollOffset, 0f, MaxScroll);
    }

    /// <summary>The slot of the row at a given place among the shown rows.</summary>
    internal Rect RowRect(int index)
    {
        var view = ScreenRect;
        var width = view.Width - (ShowsScrollBar ? ScrollBarWidth : 0f);
        var top = view.Top + ScrollOffset - index * (RowHeight + Spacing);
        return new Rect(view.X, top - RowHeight, MathF.Max(0f, width), RowHeight);
    }
}
