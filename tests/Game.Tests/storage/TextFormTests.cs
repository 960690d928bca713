using System.Globalization;
using CsCheck;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

public sealed class TextFormTests
{
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(256f, "256.0")]
    [InlineData(-3f, "-3.0")]
    [InlineData(123.5f, "123.5")]
    [InlineData(0.1f, "0.100000001490116")]
    [InlineData(12.3f, "12.3000001907349")]
    [InlineData(0.0001220703125f, "0.0001220703125")]
    [InlineData(6.103515625E-05f, "6.103515625E-05")]
    [InlineData(0.00001f, "9.99999974737875E-06")]
    [InlineData(1125899906842624f, "1.12589990684262E+15")]
    [InlineData(1e15f, "999999986991104.0")]
    [InlineData(float.MaxValue, "3.40282346638529E+38")]
    [InlineData(-float.Epsilon, "-1.40129846432482E-45")]
    [InlineData(0.9722709059715271f, "0.972270905971527")]
    public void Floats_are_widened_and_written_to_fifteen_digits(float value, string expected) =>
        Assert.Equal(expected, JsonTextWriter.FormatFloat(value));

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a\"b\\c/d", "\"a\\\"b\\\\c/d\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u0000\u0001\u001F\u007F", "\"\\u0000\\u0001\\u001F\\u007F\"")]
    [InlineData("é", "\"\\u00E9\"")]
    [InlineData("~ ", "\"~ \"")]
    [InlineData("\uFFFE", "\"\\uFFFE\"")]
    [InlineData("😀", "\"\\uD83D\\uDE00\"")]
    public void Strings_are_pure_ascii_with_uppercase_escapes(string value, string expected) =>
        Assert.Equal(expected, JsonTextWriter.FormatString(value));

    [Fact]
    public void Structures_are_compact_with_commas_only_between_items()
    {
        var writer = new JsonTextWriter(4);
        writer.StartObject();
        writer.Name("a");
        writer.StartArray();
        writer.Int(-2147483648);
        writer.Int(0);
        writer.StartObject();
        writer.EndObject();
        writer.StartArray();
        writer.EndArray();
        writer.EndArray();
        writer.Name("b");
        writer.Bool(true);
        writer.Name("c");
        writer.Bool(false);
        writer.Name("d");
        writer.String("");
        writer.EndObject();

        Assert.Equal("{\"a\":[-2147483648,0,{},[]],\"b\":true,\"c\":false,\"d\":\"\"}", writer.ToString());
    }

    [Fact]
    public void Minus_zero_is_written_as_plain_zero() => Assert.Equal("0.0", JsonTextWriter.FormatFloat(-0f));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_and_nothing_is_written(float value)
    {
        var writer = new JsonTextWriter();
        writer.StartArray();
        writer.Int(1);

        Assert.Throws<StorageException>(() => writer.Float(value));
        Assert.Equal("[1", writer.ToString());
    }

    [Fact]
    public void Every_finite_float_reads_back_as_itself()
    {
        SeededSample.Run(Gen.Float.Where(float.IsFinite), 100, value =>
        {
            var text = JsonTextWriter.FormatFloat(value);
            var read = JsonValue.Parse("[" + text + "]", "sample.json")[0].AsFloat();
            // Minus zero is written as plain zero on purpose.
            var expected = value == 0f ? 0f : value;
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(read));
        });
    }

    [Fact]
    public void Names_given_as_bytes_are_written_as_is_and_must_need_no_escape()
    {
        var writer = new JsonTextWriter();
        writer.StartObject();
        writer.Name("block"u8);
        writer.Int(1);
        writer.Name("x"u8);
        writer.Int(2);
        writer.EndObject();

        Assert.Equal("{\"block\":1,\"x\":2}", writer.ToString());
        Assert.Throws<ArgumentException>(() => writer.Name("a\"b"u8));
        Assert.Throws<ArgumentException>(() => writer.Name("caf\u00E9"u8));
    }

    // de-DE writes a decimal comma; sv-SE writes its minus sign as U+2212.
    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void Regional_number_formats_change_neither_writing_nor_reading(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var writer = new JsonTextWriter();
            writer.StartArray();
            writer.Float(0.9722709059715271f);
            writer.Float(-1234.5f);
            writer.Float(0.00001f);
            writer.Int(-1000000);
            writer.EndArray();

            Assert.Equal("[0.972270905971527,-1234.5,9.99999974737875E-06,-1000000]", writer.ToString());
            var read = JsonValue.Parse(writer.ToString(), "de.json");
            Assert.Equal(0.9722709059715271f, read[0].AsFloat());
            Assert.Equal(-1234.5f, read[1].AsFloat());
            Assert.Equal(-1000000, read[3].AsInt());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
