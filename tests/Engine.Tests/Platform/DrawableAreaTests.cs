using System.Numerics;
using Cubestead.Engine.Interface;
using Cubestead.Engine.Tests.Interface;

namespace Cubestead.Engine.Tests.Platform;

public sealed class DrawableAreaTests
{
    // The window was asked 1280 x 720; the system gave the drawable height in each row.
    [Theory]
    [InlineData(705, true)]
    [InlineData(720, true)]
    [InlineData(0, false)]
    public void A_button_answers_where_it_is_drawn_in_the_area_the_window_really_has(int realHeight, bool measured)
    {
        var area = DrawableArea.Of(1280, 720, measured ? (1280, realHeight) : null);
        var shownHeight = measured ? realHeight : 720;
        var clicks = 0;
        var fixture = new InterfaceFixture((scene, root) =>
        {
            var button = new Button("Play") { Size = new(200, 40), Anchor = new(0.5f, 1f), Pivot = new(0.5f, 1f), AnchoredPosition = new(0, -8) };
            InterfaceFixture.Add(scene, root, "Play", button);
            button.Clicked += () => clicks++;
        }, area.Width, area.Height);
        fixture.Idle();
        var button = (Button)fixture.System.Canvases[0].Widgets.Single(w => w is Button);

        // The picture fills the drawable area from its bottom edge, as the graphics driver lays a
        // framebuffer out; the pointer is read in window pixels from the top. Just inside the
        // button's top edge: a picture or a pointer read at the asked height is 15 pixels off.
        var top = fixture.Canvas.UnitsToPixels(new Vector2(0, button.ScreenRect.Top)).Y;
        var pointer = area.FromWindow(new Vector2(640, shownHeight - top + 3));
        fixture.Click(pointer);

        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(1280, 720, 1280, 700, 1120, 630)]
    [InlineData(1280, 720, 1024, 600, 921, 518)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_window_larger_than_the_screen_opens_at_the_same_shape_within_it(int askedWidth, int askedHeight, int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal(new DrawableArea(width, height), DrawableArea.Fitting(askedWidth, askedHeight, screenWidth, screenHeight));
    }
}
