/*
 * Checks how the pointer finds and drives widgets: hover, press, click, and which of several
 * overlapping widgets takes it. Mouse positions go in as pixels through InterfaceFixture, where a
 * step is one host frame and a click is a press frame followed by a release frame. Results are
 * read from the button's state, from click counters and from the interface system. A frame of
 * layout has to run before PixelCenter can tell where to aim.
 */
using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

public sealed class PointerTests
{
    /// <summary>
    /// A pixel by the bottom left corner, well away from the button.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(5, 5);

    /// <summary>
    /// One button with a click counter. Over is worked out once, after the first frame, so a test
    /// that moves the button or resizes the window would go on aiming at the old place.
    /// </summary>
    private sealed class Screen
    {
        public Screen()
        {
            Fixture = new InterfaceFixture((scene, root) =>
            {
                Button = new Button("Play") { Size = new(200, 60) };
                ButtonObject = InterfaceFixture.Add(scene, root, "Play", Button);
                Button.Clicked += () => Clicks++;
            });
            Fixture.Idle();
            Over = Fixture.PixelCenter(Button);
        }

        public InterfaceFixture Fixture { get; }

        public Button Button { get; private set; } = null!;

        public SceneObject ButtonObject { get; private set; } = null!;

        public int Clicks { get; private set; }

        public Vector2 Over { get; }
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_click_needs_press_and_release_over_the_same_button(bool pressOver, bool releaseOver, int clicks)
    {
        var screen = new Screen();
        screen.Fixture.Click(pressOver ? screen.Over : Elsewhere, releaseOver ? screen.Over : Elsewhere);
        // One more frame shows that no click fires late and that Pressed is cleared even when the
        // release came elsewhere.
        screen.Fixture.Idle();

        Assert.Equal(clicks, screen.Clicks);
        Assert.False(screen.Button.Pressed);
    }

    [Fact]
    public void Hover_and_press_follow_the_pointer()
    {
        var screen = new Screen();
        var fixture = screen.Fixture;

        fixture.Step(screen.Over);
        Assert.True(screen.Button.Hovered);
        Assert.Equal(screen.Button.HoverColor, screen.Button.CurrentColor);

        fixture.Step(screen.Over, press: true);
        Assert.True(screen.Button.Pressed);
        Assert.Equal(screen.Button.PressedColor, screen.Button.CurrentColor);

        // No release is sent here, so leaving the button ends the hover while the system still
        // holds it as the pressed widget.
        fixture.Step(Elsewhere);
        Assert.False(screen.Button.Hovered);
        Assert.Same(screen.Button, fixture.System.Pressed);
    }

    [Fact]
    public void Hidden_disabled_or_captured_buttons_cannot_be_clicked()
    {
        var screen = new Screen();
        var fixture = screen.Fixture;

        // No idle frame follows the hiding, so the click's own frames must already leave the
        // button out. Over was measured while it was shown and stays usable.
        screen.ButtonObject.SetActive(false);
        fixture.Click(screen.Over);
        screen.ButtonObject.SetActive(true);

        // Hidden between press and release.
        fixture.Step(screen.Over, press: true);
        screen.ButtonObject.SetActive(false);
        fixture.Step(screen.Over, release: true);
        screen.ButtonObject.SetActive(true);

        screen.Button.Interactable = false;
        fixture.Click(screen.Over);
        screen.Button.Interactable = true;

        fixture.Step(screen.Over, press: true, captured: true);
        fixture.Step(screen.Over, release: true, captured: true);
        Assert.Equal(0, screen.Clicks);

        // A plain click must work again, which proves that the zero above came from the blocked
        // attempts and not from a button left dead by them.
        fixture.Click(screen.Over);
        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void The_topmost_widget_takes_the_pointer_and_labels_let_it_through()
    {
        var clicks = 0;
        Button button = null!;
        Panel cover = null!;
        SceneObject coverObject = null!;
        var fixture = new InterfaceFixture((scene, root) =>
        {
            button = new Button("Under") { Size = new(200, 60) };
            InterfaceFixture.Add(scene, root, "Under", button);
            button.Clicked += () => clicks++;
            // A full-screen label drawn on top must not block; a panel must.
            var note = new Label("note");
            note.Stretch();
            InterfaceFixture.Add(scene, root, "Note", note);
            // Added last, so it lies above both the label and the button and is big enough to hide
            // the button.
            cover = new Panel { Size = new(400, 400) };
            coverObject = InterfaceFixture.Add(scene, root, "Cover", cover);
        });
        fixture.Idle();
        var over = fixture.PixelCenter(button);

        fixture.Click(over);
        Assert.Equal(0, clicks);
        Assert.Same(cover, fixture.System.HitTest(over));

        // With the cover hidden only the label is left above the button, and the click has to pass
        // through it.
        coverObject.SetActive(false);
        fixture.Idle();
        fixture.Click(over);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_reaches_a_button_at_the_right_place_in_a_scaled_window()
    {
        var clicked = "";
        var fixture = new InterfaceFixture(
            (scene, root) =>
            {
                foreach (var (name, corner) in new[] { ("Low", Vector2.Zero), ("High", Vector2.One) })
                {
                    var button = new Button(name) { Anchor = corner, Pivot = corner, Size = new(100, 40) };
                    InterfaceFixture.Add(scene, root, name, button);
                    // Each pass of the loop has its own name variable, so each handler appends its
                    // own button's name. Collecting names in a string checks the order of the
                    // clicks as well as their number.
                    button.Clicked += () => clicked += name;
                }
            },
            1920,
            1080);
        fixture.Idle();

        // 150 × 60 pixels from a corner is 100 × 40 units at 1.5 pixels per unit.
        fixture.Click(new Vector2(1920 - 140, 1080 - 50));
        fixture.Click(new Vector2(140, 50));
        // Low ends at 100 × 1.5 = 150 pixels, so 160 misses it and adds nothing to the string.
        fixture.Click(new Vector2(160, 50));
        Assert.Equal("HighLow", clicked);
    }
}
