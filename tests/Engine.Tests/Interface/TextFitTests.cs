/*
 * Pins down how TextFit breaks, shortens or leaves alone a text, passing the same stateless
 * measurer throughout so that the expected strings can be counted out by hand.
 */
using Cubestead.Engine.Interface;

namespace Cubestead.Engine.Tests.Interface;

/// <summary>Wrapping and shortening, measured with one unit per letter (font size 1, one letter a unit wide).</summary>
public sealed class TextFitTests
{
    private sealed class OnePerLetter : ITextMeasurer
    {
        /// <summary>
        /// Counts runes, not chars, so the emoji written as a surrogate pair is one unit wide;
        /// fontSize is ignored.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float fontSize)
        {
            var count = 0;
            foreach (var _ in text.EnumerateRunes())
            {
                count++;
            }

            return count;
        }
    }

    private static readonly OnePerLetter Measurer = new();

    /// <summary>
    /// At width 8 the path does not fit beside "see", so it starts its own line and is cut after
    /// every eight letters; its last letter then shares a line with "now".
    /// </summary>
    [Theory]
    [InlineData("short", 10f, new[] { "short" })]
    [InlineData("one two three four", 9f, new[] { "one two", "three", "four" })]
    [InlineData("a\nb c", 10f, new[] { "a", "b c" })]
    [InlineData("/very/long/path/world.json", 10f, new[] { "/very/long", "/path/worl", "d.json" })]
    [InlineData("see /a/b/c/d/e/f.json now", 8f, new[] { "see", "/a/b/c/d", "/e/f.jso", "n now" })]
    public void Wrapping_breaks_at_spaces_and_inside_a_word_too_long_for_a_line(string text, float width, string[] expected)
    {
        var lines = TextFit.Lines(text, width, Measurer, 1f, TextOverflow.Wrap);

        Assert.Equal(expected, lines);
        Assert.All(lines, line => Assert.True(line.Length <= width, line));
    }

    /// <summary>
    /// The ellipsis takes one unit of the width: at 5, four letters remain, "too ", and the
    /// trailing space is dropped as well.
    /// </summary>
    [Theory]
    [InlineData("fits", 4f, "fits")]
    [InlineData("too long", 5f, "too\u2026")]
    [InlineData("ab", 1f, "\u2026")]
    [InlineData("a\U0001F642bc", 3f, "a\U0001F642\u2026")]
    public void Shortening_keeps_whole_letters_before_an_ellipsis(string text, float width, string expected)
    {
        Assert.Equal(expected, TextFit.Shorten(text, width, Measurer, 1f));
    }

    [Fact]
    public void Visible_text_is_left_as_it_is()
    {
        Assert.Equal(["far too wide a line"], TextFit.Lines("far too wide a line", 3f, Measurer, 1f, TextOverflow.Visible));
    }
}
