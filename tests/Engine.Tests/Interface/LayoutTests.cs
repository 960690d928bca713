/*
 * Checks where widgets land on a canvas that stays 720 units high across the tested window sizes,
 * so that the scale is the window height over 720 and the width in units varies. Each test builds
 * a small tree in an InterfaceFixture, runs idle frames to lay it out and compares ScreenRect
 * values, with y pointing up from the bottom edge. A new window size set on the fixture takes
 * effect with the next frame.
 */
using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 720)]
    [InlineData(800, 900)]
    public void Anchored_widgets_keep_their_corners_when_the_window_is_resized(int width, int height)
    {
        Panel topRight = null!;
        Panel bottomLeft = null!;
        Panel stretched = null!;
        var fixture = new InterfaceFixture((scene, root) =>
        {
            // The pivot is the panel's own point that is put at the anchor plus AnchoredPosition.
            // With both at One the top right corner sits 10 in and 20 down, so the bottom is at
            // 720 - 20 - 50 = 650 and the left edge at the canvas width - 110.
            topRight = new Panel { Anchor = Vector2.One, Pivot = Vector2.One, AnchoredPosition = new(-10, -20), Size = new(100, 50) };
            bottomLeft = new Panel { Anchor = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(5, 5), Size = new(40, 40) };
            stretched = new Panel();
            stretched.Stretch(margin: 8);
            InterfaceFixture.Add(scene, root, "TopRight", topRight);
            InterfaceFixture.Add(scene, root, "BottomLeft", bottomLeft);
            InterfaceFixture.Add(scene, root, "Stretched", stretched);
        });

        // The first frame lays out at 1280 × 720 and the second at the tested size, so the other
        // sizes check a change of layout and not a first one.
        fixture.Idle();
        fixture.Width = width;
        fixture.Height = height;
        fixture.Idle();

        var canvas = fixture.Canvas;
        // At 800 × 900 the scale is 1.25, which makes the canvas 640 × 720 units.
        var scale = height / 720f;
        Assert.Equal(scale, canvas.Scale, 5);
        Assert.Equal(720f, canvas.Rect.Height);
        Assert.Equal(width / scale, canvas.Rect.Width, 3);

        // Distances to the corners stay fixed in interface units, whatever the window.
        Assert.Equal(new Rect(canvas.Rect.Width - 110, 650, 100, 50), Round(topRight.ScreenRect));
        Assert.Equal(new Rect(5, 5, 40, 40), bottomLeft.ScreenRect);
        // The margin of 8 comes off both ends: 720 - 16 = 704.
        Assert.Equal(Round(new Rect(8, 8, canvas.Rect.Width - 16, 704)), Round(stretched.ScreenRect));
        Assert.Equal(width - 10 * scale, canvas.UnitsToPixels(new Vector2(topRight.ScreenRect.Right, 0)).X, 2);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_hidden_subtrees_are_left_out()
    {
        Panel parent = null!;
        Label child = null!;
        Label grandchild = null!;
        SceneObject parentObject = null!;
        var fixture = new InterfaceFixture((scene, root) =>
        {
            parent = new Panel { Anchor = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(100, 200), Size = new(300, 100) };
            parentObject = InterfaceFixture.Add(scene, root, "Parent", parent);
            // With zero Size the label fills exactly the span between its anchors: from half of
            // the 300-wide parent, x = 100 + 150 = 250, to its right edge, and over its full
            // height.
            child = new Label("x") { AnchorMin = new(0.5f, 0), AnchorMax = new(1, 1), Pivot = Vector2.Zero, Size = Vector2.Zero };
            var childObject = InterfaceFixture.Add(scene, parentObject, "Child", child);
            // An object with no widget passes its parent's rectangle on.
            var plain = scene.CreateObject("Plain", childObject.Transform);
            grandchild = new Label("y");
            grandchild.Stretch();
            InterfaceFixture.Add(scene, plain, "Grandchild", grandchild);
        });

        fixture.Idle();
        Assert.Equal(new Rect(250, 200, 150, 100), child.ScreenRect);
        Assert.Equal(child.ScreenRect, grandchild.ScreenRect);
        // Parents come before their children, and Plain, having no widget, has no entry.
        Assert.Equal([parent, child, grandchild], fixture.Canvas.Widgets);

        parentObject.SetActive(false);
        fixture.Idle();
        Assert.Empty(fixture.Canvas.Widgets);
        Assert.False(grandchild.Visible);
    }

    [Fact]
    public void A_zero_window_size_keeps_the_last_layout()
    {
        var fixture = new InterfaceFixture((_, _) => { }, 1920, 1080);
        fixture.Idle();
        fixture.Width = 0;
        fixture.Height = 0;
        fixture.Idle();

        // The scale of the last real size, 1080 / 720 = 1.5, stays in force, so pixel (150, 300)
        // is still unit (100, 200).
        Assert.Equal(1.5f, fixture.Canvas.Scale);
        Assert.Equal(new Vector2(100, 200), fixture.Canvas.PixelsToUnits(new Vector2(150, 300)));
    }

    private static Rect Round(Rect r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
