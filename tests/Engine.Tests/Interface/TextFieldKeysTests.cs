/*
 * Covers a focused text field when keys and text arrive as a stream and not as ready-made frames.
 * Each test writes a ScriptedInput, which the fixture's Play reads through an InputTracker at one
 * host step a frame, so both the order within a frame and the time across frames count. TwoFields
 * supplies a name field that already has the focus and its text, and a seed field for Tab to
 * reach.
 */
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

/// <summary>The keyboard in a focused field under scripted input: repeats, taps, Ctrl+A, and text around Tab.</summary>
public sealed class TextFieldKeysTests
{
    /// <summary>
    /// Matches the fixture's frame time of 1/60 second, so this many frames are one second of key
    /// repeat.
    /// </summary>
    private const int FramesPerSecond = 60;

    [Fact]
    public void A_held_backspace_removes_one_then_repeats_after_the_delay_until_let_go()
    {
        var form = new TwoFields("abcdefghijklmnopqrstuvwxyz");
        var script = new ScriptedInput().KeyDown(Key.Backspace).NextFrame(FramesPerSecond).KeyUp(Key.Backspace).NextFrame(FramesPerSecond);
        // 60 × 4 / 10 is 24 frames, or 0.4 seconds, still within the delay, so only the press
        // itself has removed a letter. Play keeps its place when it gets the same script again, so
        // the next call goes on from here.
        form.Fixture.Play(script, FramesPerSecond * 4 / 10);
        Assert.Equal(25, form.Name.Text.Length);

        // Held a whole second: about fifteen repeats at thirty a second after the half-second delay.
        form.Fixture.Play(script, FramesPerSecond * 6 / 10);
        var left = form.Name.Text.Length;
        // The first removal and about fifteen repeats make 16; the range allows for a repeat
        // falling a frame earlier or later.
        Assert.InRange(26 - left, 14, 17);

        // The key goes up now, and the script's last second must remove nothing more.
        form.Fixture.Play(script);
        Assert.Equal(left, form.Name.Text.Length);
    }

    [Fact]
    public void Every_quick_tap_counts_even_five_in_one_frame()
    {
        var form = new TwoFields("abcdefgh");
        var script = new ScriptedInput();
        for (var i = 0; i < 5; i++)
        {
            script.KeyTap(Key.Backspace);
        }

        // The five taps have no frame break between them and leave "abc". Two steps left put the
        // caret after the a, where the X goes in.
        form.Fixture.Play(script.NextFrame().KeyTap(Key.Left).KeyTap(Key.Left).NextFrame().Type("X"));
        Assert.Equal("aXbc", form.Name.Text);
    }

    [Theory]
    [InlineData("type", "x")]
    [InlineData("backspace", "")]
    [InlineData("delete", "")]
    [InlineData("left", "xmeadow")]
    [InlineData("end", "meadowx")]
    public void Ctrl_A_selects_the_whole_text_which_the_next_key_replaces_or_drops(string then, string expected)
    {
        var form = new TwoFields("meadow");
        // Ctrl is let go in a frame of its own, so the key under test arrives without it.
        var script = new ScriptedInput().KeyDown(Key.LeftControl).KeyTap(Key.A).NextFrame().KeyUp(Key.LeftControl).NextFrame();
        // The script's methods add to it in place, so the switch runs for its effect and its value
        // is dropped. After Left or End an x is typed to show where the caret went: the start or
        // the end of the old text.
        _ = then switch
        {
            "type" => script.Type("x"),
            "backspace" => script.KeyTap(Key.Backspace),
            "delete" => script.KeyTap(Key.Delete),
            "left" => script.KeyTap(Key.Left).NextFrame().Type("x"),
            _ => script.KeyTap(Key.End).NextFrame().Type("x"),
        };
        form.Fixture.Play(script);
        Assert.Equal(expected, form.Name.Text);
    }

    [Fact]
    public void A_quick_ctrl_a_over_by_the_next_read_still_selects_but_an_a_before_ctrl_does_not()
    {
        var form = new TwoFields("ab");
        // The A is over before Ctrl is touched, so nothing is selected and the letters are
        // appended: "ab", "a", "c".
        form.Fixture.Play(new ScriptedInput().KeyTap(Key.A).Type("a").KeyTap(Key.LeftControl).NextFrame().Type("c"));
        Assert.Equal("abac", form.Name.Text);

        // Ctrl is already up again when the A comes, yet both fall into one read with Ctrl first,
        // and that selects. The right Ctrl key counts like the left.
        form.Fixture.Play(new ScriptedInput().KeyTap(Key.RightControl).KeyTap(Key.A).NextFrame().Type("x"));
        Assert.Equal("x", form.Name.Text);

        // Ctrl went down in one frame; the A came and Ctrl went up before the next frame's read.
        form.Fixture.Play(new ScriptedInput().Type("yz").NextFrame().KeyDown(Key.LeftControl).NextFrame().KeyUp(Key.LeftControl).KeyTap(Key.A).NextFrame().Type("w"));
        Assert.Equal("w", form.Name.Text);
    }

    [Theory]
    [InlineData("Test: 1?", "abc", "Test: 1?", "abc")]
    [InlineData("Test: 1?", "", "Test: 1?", "")]
    [InlineData("", "abc", "", "abc")]
    public void Text_typed_before_a_tab_in_the_same_frame_goes_in_first(string before, string after, string name, string seed)
    {
        var form = new TwoFields("");
        // All of this falls into one frame, so the text has to be split at the Tab: what came
        // before goes to Name, the rest to Seed.
        form.Fixture.Play(new ScriptedInput().Type(before).KeyTap(Key.Tab).Type(after));
        Assert.Equal(name, form.Name.Text);
        Assert.Equal(seed, form.Seed.Text);
        Assert.True(form.Seed.Focused);
    }

    [Fact]
    public void Text_and_enter_in_one_frame_submit_the_text()
    {
        var form = new TwoFields("ab");
        var submitted = new List<string>();
        form.Name.Submitted += submitted.Add;
        // The handler must get the text with the c in it, so typing has to be applied before
        // Enter.
        form.Fixture.Play(new ScriptedInput().Type("c").KeyTap(Key.Enter));
        Assert.Equal(["abc"], submitted);
    }

    // A name field with the focus and some text, and a seed field after it.
    private sealed class TwoFields
    {
        public TwoFields(string text)
        {
            Fixture = new InterfaceFixture((scene, root) =>
            {
                Name = new TextField { AnchoredPosition = new(0, 100) };
                InterfaceFixture.Add(scene, root, "Name", Name);
                Seed = new TextField();
                InterfaceFixture.Add(scene, root, "Seed", Seed);
            });
            Fixture.Idle();
            Fixture.Click(Fixture.PixelCenter(Name));
            // Set after the click, which may put the caret anywhere in a text. Setting it now
            // leaves the caret at the end, where the tests expect to type and delete.
            Name.Text = text;
        }

        public InterfaceFixture Fixture { get; }

        public TextField Name { get; private set; } = null!;

        public TextField Seed { get; private set; } = null!;
    }
}
