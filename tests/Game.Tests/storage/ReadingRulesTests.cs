using CsCheck;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

public sealed class ReadingRulesTests
{
    private const string Source = "/save/data/worlds/w/player.json";

    [Theory]
    [InlineData("256.0", 256f)]
    [InlineData("2.56E+2", 256f)]
    [InlineData("2.56e2", 256f)]
    [InlineData("-0.5", -0.5f)]
    [InlineData("0.972270905971527", 0.9722709059715271f)]
    [InlineData("3.40282346638529E+38", float.MaxValue)]
    public void Float_fields_take_numbers_of_float_kind(string number, float expected) =>
        Assert.Equal(expected, Value(number).AsFloat());

    [Theory]
    [InlineData("-7", -7)]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Integer_fields_take_whole_numbers_that_fit(string number, int expected) =>
        Assert.Equal(expected, Value(number).AsInt());

    [Theory]
    [InlineData("256", "float", "holds 256, a whole number where a decimal number is expected")]
    [InlineData("\"1.5\"", "float", "holds a string where a decimal number is expected")]
    [InlineData("true", "float", "holds true where a decimal number is expected")]
    [InlineData("1e39", "float", "beyond the range of a 32-bit float")]
    [InlineData("5.0", "int", "holds 5.0, a decimal number where a whole number is expected")]
    [InlineData("5e0", "int", "a decimal number where a whole number is expected")]
    [InlineData("2147483648", "int", "holds 2147483648, a whole number beyond the 32-bit range")]
    [InlineData("null", "int", "holds null where a whole number is expected")]
    [InlineData("1", "bool", "holds 1 where true or false is expected")]
    [InlineData("\"true\"", "bool", "holds a string where true or false is expected")]
    [InlineData("3", "string", "holds 3 where a string is expected")]
    [InlineData("{}", "string", "holds an object where a string is expected")]
    public void A_value_of_another_kind_fails_naming_file_member_and_fault(string number, string kind, string fault)
    {
        var value = Value(number);
        Action read = kind switch
        {
            "float" => () => value.AsFloat(),
            "int" => () => value.AsInt(),
            "bool" => () => value.AsBool(),
            _ => () => value.AsString(),
        };

        var error = Assert.Throws<StorageException>(read);
        Assert.StartsWith(Source + ": member \"position.y\" ", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Members_are_found_by_name_whatever_their_order_and_extras_are_ignored()
    {
        var json = JsonValue.Parse("{\"extra\":[1,2],\"b\":false,\"a\":{\"z\":\"é\",\"x\":1.0}}", Source);

        Assert.Equal(1f, json["a"]["x"].AsFloat());
        Assert.Equal("é", json["a"]["z"].AsString());
        Assert.False(json["b"].AsBool());
        Assert.Equal(3, json.Count);
        Assert.Equal(2, json["extra"].Count);
    }

    [Fact]
    public void Missing_members_and_elements_fail_with_their_place()
    {
        var json = JsonValue.Parse("{\"list\":[{\"x\":1}],\"n\":1}", Source);

        Assert.Equal(Source + ": element \"list[0]\" lacks the member \"y\"", Assert.Throws<StorageException>(() => json["list"][0]["y"]).Message);
        Assert.Contains("has no element 1", Assert.Throws<StorageException>(() => json["list"][1]).Message);
        Assert.Contains("has no element -1", Assert.Throws<StorageException>(() => json["list"][-1]).Message);
        Assert.Contains("member \"n\" has no member \"q\"", Assert.Throws<StorageException>(() => json["n"]["q"]).Message);
        Assert.Contains("member \"n\" has no count", Assert.Throws<StorageException>(() => json["n"].Count).Message);
        Assert.Contains("has no element 0", Assert.Throws<StorageException>(() => json[0]).Message);
    }

    [Fact]
    public void The_empty_text_gives_a_value_on_which_every_lookup_fails()
    {
        var empty = JsonValue.Parse("", Source);

        Assert.True(empty.IsEmpty);
        Assert.Equal(Source + ": the empty text has no count", Assert.Throws<StorageException>(() => empty.Count).Message);
        Assert.Equal(Source + ": the empty text has no member \"seed\"", Assert.Throws<StorageException>(() => empty["seed"]).Message);
        Assert.Throws<StorageException>(() => empty[0]);
        Assert.Throws<StorageException>(() => empty.AsFloat());
        Assert.Throws<StorageException>(() => empty.AsBool());
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{'a':1}")]
    [InlineData("[1] [2]")]
    [InlineData("// note\n{}")]
    [InlineData("NaN")]
    public void Text_that_is_not_json_fails_as_a_storage_error(string text)
    {
        var error = Assert.Throws<StorageException>(() => JsonValue.Parse(text, Source));
        Assert.StartsWith(Source + ": not JSON", error.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused_instead_of_overflowing_the_stack()
    {
        var text = new string('[', 100_000) + new string(']', 100_000);
        Assert.Throws<StorageException>(() => JsonValue.Parse(text, Source));
    }

    [Fact]
    public void Parsing_any_text_either_succeeds_or_fails_as_a_storage_error()
    {
        var pieces = Gen.OneOf("{", "}", "[", "]", ",", ":", "\"a\"", "1", "1.5", "-", "e", "true", "nul", " ", "\\", "\"", "\uD800");
        SeededSample.Run(pieces.Array[0, 30].Select(string.Concat), 100, text =>
        {
            try
            {
                JsonValue.Parse(text, Source);
            }
            catch (StorageException)
            {
                // Refusing is fine; any other exception fails the sample.
            }
        });
    }

    private static JsonValue Value(string number) =>
        JsonValue.Parse("{\"position\":{\"x\":0.0,\"y\":" + number + "}}", Source)["position"]["y"];
}
