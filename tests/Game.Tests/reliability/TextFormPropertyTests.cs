/*
 * Sends generated values through JsonTextWriter and back through JsonValue.Parse, and compares the
 * result with what went in. Floats, integers and strings are tried alone, then whole documents go
 * from text to value to text, and at last players, journals and worlds go through real files in a
 * DataFixture. SeededSample.Run calls the check for each generated value and returns the number
 * that the tests print. One further test uses fixed texts to see how an odd member name affects
 * lookup of the others.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Xunit.Abstractions;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>What the writer writes, the reader reads back exactly, and the text stays pure ASCII.</summary>
public sealed class TextFormPropertyTests(ITestOutputHelper output)
{
    private const string Source = "sample.json";

    [Fact]
    public void Every_finite_float_pattern_reads_back_bit_for_bit()
    {
        var subnormals = 0;
        var zeros = 0;
        var tried = SeededSample.Run(Generators.FiniteFloat, 400_000, value =>
        {
            var text = JsonTextWriter.FormatFloat(value);
            AssertAscii(text);
            // The brackets make the text an array, so the value is read as element 0 and not as a
            // top-level value.
            var read = JsonValue.Parse("[" + text + "]", Source)[0].AsFloat();
            // Comparing bits catches a lost sign on zero, which float equality would miss because
            // 0 equals -0.
            Assert.Equal(Generators.Bits(value), Generators.Bits(read));
            subnormals += float.IsSubnormal(value) ? 1 : 0;
            // This counts both 0 and -0, as the comparison is true for either.
            zeros += value == 0f ? 1 : 0;
        }, value => value.ToString("R", CultureInfo.InvariantCulture) + " (bits " + BitConverter.SingleToUInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture) + ")");

        // The generator has to reach the awkward corners for the property to mean anything.
        Assert.True(subnormals > 100, "subnormals tried: " + subnormals);
        Assert.True(zeros > 10, "zeros tried: " + zeros);
        output.WriteLine("floats round-tripped: " + tried + " (subnormals " + subnormals + ", zeros " + zeros + ")");
    }

    [Fact]
    public void Every_integer_reads_back_as_itself()
    {
        var tried = SeededSample.Run(Generators.AnyInt, 100_000, value =>
        {
            var writer = new JsonTextWriter();
            writer.StartArray();
            writer.Int(value);
            writer.EndArray();
            var text = writer.ToString();
            // The pattern rules out a decimal point or exponent: 5 must come out as "[5]", not
            // "[5.0]".
            Assert.Matches("^\\[-?[0-9]+\\]$", text);
            Assert.Equal(value, JsonValue.Parse(text, Source)[0].AsInt());
        });
        output.WriteLine("integers round-tripped: " + tried);
    }

    [Fact]
    public void Every_string_of_code_units_reads_back_exactly_from_pure_ascii()
    {
        var tried = SeededSample.Run(Generators.AnyString, 50_000, value =>
        {
            var text = JsonTextWriter.FormatString(value);
            AssertAscii(text);
            var read = JsonValue.Parse("[" + text + "]", Source)[0].AsString();
            // An ordinal comparison looks at each code unit. A culture-aware one could call two
            // different strings equal.
            Assert.Equal(value, read, StringComparer.Ordinal);
        }, Generators.Escape);
        output.WriteLine("strings round-tripped: " + tried);
    }

    [Fact]
    public void A_value_read_is_written_back_byte_for_byte()
    {
        // This runs the other way round, from text to value to text. It can hold only for
        // documents already in the writer's own form, so Generators.Document has to produce the
        // same spacing and number forms as the writer.
        var tried = SeededSample.Run(Generators.Document, 10_000, text =>
        {
            var writer = new JsonTextWriter();
            JsonValue.Parse(text, Source).WriteTo(writer);
            Assert.Equal(text, writer.ToString());
        }, Generators.Escape);
        output.WriteLine("documents written back: " + tried);
    }

    [Fact]
    public void A_member_named_with_a_lone_surrogate_hides_no_other_member()
    {
        // The member "seed" appears twice on purpose. The test does not say which one wins, only
        // that both documents give the same answer.
        var plain = JsonValue.Parse("{\"seed\":2.0,\"seed\":3.0}", Source);
        var odd = JsonValue.Parse("{\"\\uD800\":\"\\uDC00x\",\"seed\":2.0,\"seed\":3.0}", Source);

        Assert.Equal(plain["seed"].AsFloat(), odd["seed"].AsFloat());
        Assert.Equal("\uDC00x", odd["\uD800"].AsString());
        Assert.False(odd.Has("missing"));
        Assert.Throws<StorageException>(() => odd["missing"]);
    }

    [Fact]
    public void Random_player_states_and_journals_survive_a_save_and_a_read()
    {
        using var fixture = new DataFixture();
        fixture.Data.NewWorld("w", "", 0f);

        var players = SeededSample.Run(Generators.Player, 300, info =>
        {
            fixture.Data.SavePlayerInfo("w", info);
            Assert.Equal(Generators.Bits(info), Generators.Bits(fixture.Data.GetPlayerInfo("w")));
            // The log is emptied on each round, so its lines do not pile up over hundreds of
            // saves.
            fixture.LogLines.Clear();
        });

        var journals = SeededSample.Run(Generators.Journal, 300, records =>
        {
            fixture.Data.SaveBlockEdit("w", records);
            Assert.Equal(records, fixture.Data.GetBlockEdit("w"));
            fixture.LogLines.Clear();
        });

        var worlds = SeededSample.Run(Gen.Select(Generators.AnyString, Generators.FiniteFloat), 150, world =>
        {
            var (seedText, seed) = world;
            // The same world name is used on each round, so NewWorld also has to replace the world
            // of the round before.
            fixture.Data.NewWorld("w", seedText, seed);
            var file = File.ReadAllBytes(fixture.WorldFile("w", "world.json"));
            // Latin1 turns each byte into the character of the same number, so a byte above 127
            // stays visible to the check. Decoding as ASCII would replace it with a question mark,
            // which is printable and would pass.
            AssertAscii(Encoding.Latin1.GetString(file));
            Assert.Equal(seedText, JsonValue.Parse(Encoding.ASCII.GetString(file), Source)["seedText"].AsString(), StringComparer.Ordinal);
            Assert.Equal(Generators.Bits(seed), Generators.Bits(fixture.Data.GetWorldSeed("w")));
            fixture.LogLines.Clear();
        });

        output.WriteLine("player states " + players + ", journals " + journals + ", new worlds " + worlds + " saved and read back");
    }

    private static void AssertAscii(string text)
    {
        // The result is -1 when nothing lies outside the range, which also holds for empty text.
        // Tabs and line breaks lie outside it, so a file checked here must be a single line.
        var bad = text.AsSpan().IndexOfAnyExceptInRange(' ', '~');
        Assert.True(bad < 0, "not printable ASCII at " + bad + " in " + text);
    }
}
