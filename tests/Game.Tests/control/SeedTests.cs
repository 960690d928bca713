/*
 * These tests pin down how a seed text becomes a number: EventSystem.mash gives a double,
 * EventSystem.alea gives the float seed, and JsonTextWriter.FormatFloat gives its stored text.
 * Fixed rows guard exact values, and random texts check range and repeatability.
 */
using CsCheck;
using Cubestead.Control;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Control;

public sealed class SeedTests
{
    [Theory]
    [InlineData("", 0.936647690134123, 0.6072421073913574f, "0.607242107391357")]
    [InlineData(" ", 0.8633289230056107, 2.3283064365386963e-10f, "2.3283064365387E-10")]
    [InlineData("abc", 0.24915650975890458, 0.9722709059715271f, "0.972270905971527")]
    [InlineData("ABC", 0.7546223031822592, 0.00558069534599781f, "0.00558069534599781")]
    [InlineData("é", 0.3379999450407922, 0.5781413316726685f, "0.578141331672668")]
    public void Known_texts_give_their_mixing_value_and_seed(string text, double mixed, float seed, string stored)
    {
        // Compared without tolerance, since any change in the arithmetic would give a known text
        // another seed.
        Assert.Equal(mixed, EventSystem.mash(text));
        Assert.Equal(seed, EventSystem.alea(text));
        Assert.Equal(stored, JsonTextWriter.FormatFloat(EventSystem.alea(text)));
    }

    [Fact]
    public void The_empty_text_mixes_to_the_starting_value_exactly() =>
        Assert.Equal(4022871197 / 4294967296.0, EventSystem.mash(""));

    [Fact]
    public void Every_text_gives_the_same_seed_each_time_within_zero_to_one()
    {
        SeededSample.Run(Gen.String, 100, text =>
        {
            var seed = EventSystem.alea(text);
            // InRange accepts both ends, so the next line has to rule out 1 itself.
            Assert.InRange(seed, 0f, 1f);
            Assert.True(seed < 1f, "the seed must stay below 1");
            Assert.Equal(seed, EventSystem.alea(text));
            // Unlike the seed, the mixing value may go slightly past 1.
            Assert.InRange(EventSystem.mash(text), 0.0, 1.03);
        });
    }

    [Fact]
    public void Every_code_unit_of_a_long_text_counts()
    {
        var text = new string('a', 100_000);
        // The texts differ only in the last of 100,000 characters, so a limit on the length read
        // would make the seeds equal.
        Assert.NotEqual(EventSystem.alea(text), EventSystem.alea(text[..^1] + "b"));
    }
}
