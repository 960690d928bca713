/*
 * Covers editing and focus in text fields on two levels. Some tests call a bare TextField's
 * methods, with no canvas, to check caret steps, the length limit and filtering; there the caret
 * index counts UTF-16 units while a move takes a whole character. The others build a Form with two
 * fields and drive it through InterfaceFixture, where text and keys reach a field only while it
 * has the focus. Each typing or key call is one host frame, and a click is two.
 */
using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

public sealed class TextFieldTests
{
    // Each step: text to type, or a key name.
    [Theory]
    [InlineData("é|abc", "éabc", 4)]
    [InlineData("é|abc|Backspace", "éab", 3)]
    [InlineData("é|abc|Home|Right|Backspace", "abc", 0)]
    [InlineData("é|abc|Left|Left|X", "éaXbc", 3)]
    [InlineData("abc|Home|Delete|End|d", "bcd", 3)]
    [InlineData("a😀|Backspace", "a", 1)]
    [InlineData("a😀b|Left|Left|Right", "a😀b", 3)]
    [InlineData("e\u0301x|Left|Backspace", "x", 0)]
    [InlineData("a\tb\nc\u0007", "abc", 3)]
    [InlineData("Backspace|Delete|Left", "", 0)]
    public void Editing_keeps_whole_characters(string script, string text, int caret)
    {
        // In "a😀b" the emoji takes two units, so the caret goes 4, 3, 1 with two steps left and
        // back to 3 with one right. An e with a combining accent is also one character, so a
        // single Backspace removes both units and leaves "x".
        var field = new TextField();
        foreach (var step in script.Split('|'))
        {
            switch (step)
            {
                case "Backspace":
                    field.Backspace();
                    break;
                case "Delete":
                    field.Delete();
                    break;
                case "Left":
                    field.MoveCaretLeft();
                    break;
                case "Right":
                    field.MoveCaretRight();
                    break;
                case "Home":
                    field.MoveCaretHome();
                    break;
                case "End":
                    field.MoveCaretEnd();
                    break;
                default:
                    // A step that names no key is typed as text. Insert drops control characters,
                    // so the tab, the newline and the bell vanish while the letters around them
                    // stay.
                    field.Insert(step);
                    break;
            }
        }

        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretIndex);
    }

    [Fact]
    public void Typing_stops_at_the_length_limit_without_splitting_a_pair()
    {
        var field = new TextField { MaxLength = 5 };
        // After "abcd" one unit is free and the emoji needs two, so it is left out whole. The free
        // unit then takes the e, and the f is dropped.
        field.Insert("abcd😀");
        Assert.Equal("abcd", field.Text);

        field.Insert("ef");
        Assert.Equal("abcde", field.Text);
        Assert.Equal(TextField.DefaultMaxLength, new TextField().MaxLength);
    }

    [Fact]
    public void A_caret_set_inside_a_pair_moves_to_its_end()
    {
        var field = new TextField { Text = "😀b" };
        // Index 1 lies between the halves of the emoji and becomes 2; 99 is cut to the text's
        // length, 3.
        field.CaretIndex = 1;
        Assert.Equal(2, field.CaretIndex);
        field.CaretIndex = 99;
        Assert.Equal(3, field.CaretIndex);
    }

    /// <summary>
    /// Two empty fields, Name above Seed and neither focused, added in the order that Tab follows.
    /// </summary>
    private sealed class Form
    {
        public Form()
        {
            Fixture = new InterfaceFixture((scene, root) =>
            {
                Name = new TextField { Placeholder = "World name", AnchoredPosition = new(0, 100) };
                InterfaceFixture.Add(scene, root, "NewName", Name);
                Seed = new TextField { Placeholder = "Seed" };
                InterfaceFixture.Add(scene, root, "NewSeed", Seed);
            });
            Fixture.Idle();
        }

        public InterfaceFixture Fixture { get; }

        public TextField Name { get; private set; } = null!;

        public TextField Seed { get; private set; } = null!;
    }

    [Fact]
    public void A_clicked_field_takes_the_typing_until_escape()
    {
        var form = new Form();
        var fixture = form.Fixture;
        var submitted = new List<string>();
        form.Name.Submitted += submitted.Add;

        // Nothing has the focus yet, so the text must be lost and not kept for the field clicked
        // next.
        fixture.Type("lost");
        Assert.Equal("", form.Name.Text);

        fixture.Click(fixture.PixelCenter(form.Name));
        Assert.Same(form.Name, fixture.System.Focused);
        fixture.Type("é");
        fixture.Type("abc");
        // Backspace takes the c, Left puts the caret before the b, and the X goes in there:
        // "éaXb". Enter then submits the text but leaves both it and the focus as they are.
        fixture.Press(Key.Backspace);
        fixture.Press(Key.Left);
        fixture.Type("X");
        fixture.Press(Key.Enter);
        Assert.Equal("éaXb", form.Name.Text);
        Assert.Equal(["éaXb"], submitted);
        Assert.True(form.Name.Focused);

        fixture.Click(fixture.PixelCenter(form.Seed));
        fixture.Type("42");
        Assert.False(form.Name.Focused);
        Assert.Equal("42", form.Seed.Text);

        // Escape drops the focus, so the 9 has no field to go to.
        fixture.Press(Key.Escape);
        fixture.Type("9");
        Assert.Null(fixture.System.Focused);
        Assert.Equal("42", form.Seed.Text);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_shown_field_and_wraps()
    {
        var form = new Form();
        var fixture = form.Fixture;
        fixture.Click(fixture.PixelCenter(form.Name));

        fixture.Press(Key.Tab);
        Assert.Same(form.Seed, fixture.System.Focused);
        fixture.Press(Key.Tab);
        Assert.Same(form.Name, fixture.System.Focused);

        // Name is now the only field shown, so Tab comes round to it again.
        form.Seed.Object.SetActive(false);
        fixture.Press(Key.Tab);
        Assert.Same(form.Name, fixture.System.Focused);
    }

    [Fact]
    public void Focus_drops_on_a_click_elsewhere_and_when_the_field_is_hidden()
    {
        var form = new Form();
        var fixture = form.Fixture;

        fixture.Click(fixture.PixelCenter(form.Name));
        // A point near the bottom left corner, outside both fields.
        fixture.Click(new Vector2(3, 3));
        Assert.Null(fixture.System.Focused);

        fixture.Click(fixture.PixelCenter(form.Name));
        // Hidden with no frame in between, so the very next frame must drop the focus before its
        // text is handed out.
        form.Name.Object.SetActive(false);
        fixture.Type("x");
        Assert.Null(fixture.System.Focused);
        Assert.Equal("", form.Name.Text);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_character_boundary()
    {
        var form = new Form();
        var fixture = form.Fixture;
        form.Name.Text = "abcdef";
        var start = form.Name.TextRect.X;
        // The width is taken as equal for every character, so boundary n lies n advances from the
        // start: 2.4 is nearest to 2, and 2.6 to 3. The canvas scale is 1 here, so these units
        // serve as pixels.
        var advance = form.Name.FontSize * EstimateTextMeasurer.AdvanceRatio;
        var y = fixture.PixelCenter(form.Name).Y;

        fixture.Click(new Vector2(start + 2.4f * advance, y));
        Assert.Equal(2, form.Name.CaretIndex);
        fixture.Click(new Vector2(start + 2.6f * advance, y));
        Assert.Equal(3, form.Name.CaretIndex);
        // Past the end of the text the nearest boundary is the last one, 6.
        fixture.Click(new Vector2(form.Name.ScreenRect.Right - 2, y));
        Assert.Equal(6, form.Name.CaretIndex);
    }

    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_inside()
    {
        var form = new Form();
        var fixture = form.Fixture;
        fixture.Click(fixture.PixelCenter(form.Name));
        fixture.Type(new string('w', 40));
        var field = form.Name;
        // The caret stands at the end after typing, so its place in the field is the width of the
        // whole text less the scroll.
        var caretX = fixture.Canvas.MeasureText(field.Text, field.FontSize) - field.ScrollX;
        Assert.InRange(caretX, 0f, field.TextRect.Width);
        Assert.True(field.ScrollX > 0f);

        // At the start of the text the scroll must go all the way back, or the first letters would
        // stay cut off.
        fixture.Press(Key.Home);
        Assert.Equal(0f, field.ScrollX);
    }
}
