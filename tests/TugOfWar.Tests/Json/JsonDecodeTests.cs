/*
 * Pins down what the JSON decoder accepts, which is looser than the standard: stray or missing
 * commas, text after the first value and unknown escapes all pass. Each test decodes a short text
 * and compares both the value and the success flag, since a failed decode can still return a zero
 * or an empty string. Stored data depends on the number types, the member order and the round trip
 * with the encoder, so a change that breaks these alters what is read back.
 */
using TBCore.Utils;

namespace TugOfWar.Tests.Json;

public class JsonDecodeTests
{
    /// <summary>
    /// The flag starts as false, so a test that sees true knows the decoder set it.
    /// </summary>
    private static object? Decode(string? text, out bool success)
    {
        success = false;
        return JsonSerializer.JsonDecode(text, ref success);
    }

    /// <summary>
    /// A decimal point makes a float. Without one, twelve characters or more give a long, even for
    /// 000000000001, and shorter text gives an int if it fits and a long if not. The exception is
    /// -2147483648, which would fit an int but comes back as a long.
    /// </summary>
    public static TheoryData<string, object> Numbers => new()
    {
        { "123456789", 123456789 },
        { "-12345678", -12345678 },
        { "007", 7 },
        { "2147483647", 2147483647 },
        { "-2147483647", -2147483647 },
        { "2147483648", 2147483648L },
        { "-2147483648", -2147483648L },
        { "99999999999", 99999999999L },
        { "000000000001", 1L },
        { "123456789012", 123456789012L },
        { "9223372036854775807", long.MaxValue },
        { "0.100000001490116", 0.1f },
        { "1.5e3", 1500f },
        { "-2.5", -2.5f },
        { "5.", 5f },
        { "1.00000002004088E+20", 1e20f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_take_their_type_from_their_length_and_decimal_point(string text, object expected)
    {
        object? value = Decode(text, out bool success);

        Assert.True(success);
        // The type is checked on its own because 1 and 1L must count as different here.
        Assert.Equal(expected.GetType(), value?.GetType());
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// An exponent needs a decimal point: 1.5e3 parses as a float, but 1e5 is taken for an integer
    /// and fails. The zero still follows the type rule, so 1.2.3 gives 0f and twenty digits give
    /// 0L.
    /// </summary>
    [Theory]
    [InlineData("1e5", 0)]
    [InlineData("1E+20", 0)]
    [InlineData("-", 0)]
    [InlineData("1-2", 0)]
    [InlineData("1.2.3", 0f)]
    [InlineData("12345678901234567890", 0L)]
    public void A_number_that_does_not_parse_fails_and_gives_zero_of_its_type_at_top_level(string text, object zero)
    {
        object? value = Decode(text, out bool success);

        Assert.False(success);
        Assert.Equal(zero, value);
        // Inside an array the failure discards the whole result, not just the one element.
        Assert.Null(Decode("[" + text + "]", out success));
        Assert.False(success);
    }

    /// <summary>
    /// An unknown escape vanishes together with its letter, so a\qb reads as ab.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "\"a\\qb\"", "ab" },
        { "\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\\/\b\f\n\r\t" },
        { "\"\\u00e9\\u00C9\"", "\u00e9\u00c9" },
        { "\"\\ud83d\\ude00\"", "\U0001F600" },
        { "  \"x\"", "x" },
        { "\"caf\u00e9\"", "caf\u00e9" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_read_their_escapes(string text, string expected)
    {
        object? value = Decode(text, out bool success);

        Assert.True(success);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_surrogate_without_its_partner_stands_alone()
    {
        // Kept out of theory data: its serialiser replaces lone surrogates.
        (string Text, string Expected)[] cases =
        [
            ("\"\\udc00x\"", "\udc00x"),
            ("\"\\ud800A\"", "\ud800A"),
            ("\"\\ud800\\u0041\"", "\ud800A"),
            ("\"\\ud800\\ud800\\udc00\"", "\ud800\ud800\udc00"),
        ];

        foreach (var (text, expected) in cases)
        {
            bool success = true;
            Assert.Equal(expected, JsonSerializer.JsonDecode(text, ref success));
            Assert.True(success);
        }
    }

    [Fact]
    public void A_lone_surrogate_survives_a_round_trip()
    {
        string text = "name\ud83d";

        Assert.Equal(text, JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(text)));
    }

    /// <summary>
    /// Four characters that are not hex digits fail with an empty string. With fewer than four
    /// characters left, or no closing quote, the result is null.
    /// </summary>
    [Theory]
    [InlineData("\"\\u00zz\"", "")]
    [InlineData("\"\\u12\"", null)]
    [InlineData("\"abc", null)]
    [InlineData("\"abc\\", null)]
    public void Bad_strings_fail(string text, string? expected)
    {
        object? value = Decode(text, out bool success);

        Assert.False(success);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Objects_accept_stray_commas_keep_the_last_of_a_repeated_key_and_ignore_what_follows()
    {
        var table = Assert.IsType<Dictionary<string, object?>>(Decode("{ , \"a\" : 1 ,, } trailing {", out bool success));
        Assert.True(success);
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 1 }, table);

        table = Assert.IsType<Dictionary<string, object?>>(Decode("{\"b\":1, \"a\":2, \"b\":3}", out success));
        Assert.True(success);
        // The repeated key keeps its first place but takes its last value, so b still comes before
        // a and holds 3.
        Assert.Equal(["b", "a"], table.Keys);
        Assert.Equal(3, table["b"]);
    }

    /// <summary>
    /// The encoder writes members in the table's own order, so a table type that reordered keys
    /// would change the text on each load and save.
    /// </summary>
    [Fact]
    public void Objects_keep_their_members_in_text_order()
    {
        var table = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode("{\"z\":1,\"m\":2,\"a\":3,\"q\":4}"));

        Assert.Equal(["z", "m", "a", "q"], table.Keys);
    }

    [Fact]
    public void Arrays_accept_stray_commas_and_hold_every_kind_of_value()
    {
        var list = Assert.IsType<List<object?>>(Decode("[,1,,\"x\",true,false,null,[],{},]", out bool success));

        Assert.True(success);
        // Leading, doubled and trailing commas add no elements. The only null in the list is the
        // one written in the text.
        Assert.Equal(7, list.Count);
        Assert.Equal(new object?[] { 1, "x", true, false, null }, list.GetRange(0, 5));
        Assert.IsType<List<object?>>(list[5]);
        Assert.IsType<Dictionary<string, object?>>(list[6]);
    }

    [Fact]
    public void Elements_need_no_comma_between_them()
    {
        Assert.Equal(new List<object?> { 1, 2, "x" }, JsonSerializer.JsonDecode("[1 2\"x\"]"));
    }

    /// <summary>
    /// The decoder skips the first character of a key without checking that it is a quote, so 1abc
    /// becomes abc and nullx becomes ullx. A key starting with a bare a fails, as no JSON value
    /// begins with that letter.
    /// </summary>
    [Fact]
    public void A_key_without_an_opening_quote_loses_its_first_character()
    {
        var table = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode("{1abc\":1, nullx\":2}"));

        Assert.Equal(new Dictionary<string, object?> { ["abc"] = 1, ["ullx"] = 2 }, table);
        Assert.Null(JsonSerializer.JsonDecode("{abc\":1}"));
    }

    /// <summary>
    /// At top level the x after true is ignored like any trailing text. Inside an object the same x
    /// is left over where a comma or brace should follow, and the last case of the next test fails
    /// on it.
    /// </summary>
    [Theory]
    [InlineData("truex", true)]
    [InlineData("false]", false)]
    [InlineData("null", null)]
    public void Words_match_by_their_letters_alone(string text, object? expected)
    {
        object? value = Decode(text, out bool success);

        Assert.True(success);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A form feed does not count as white space here, so it spoils the number after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("True")]
    [InlineData("nul")]
    [InlineData("\f1")]
    [InlineData("}")]
    [InlineData("{")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\":1")]
    [InlineData("[1")]
    [InlineData("[}")]
    [InlineData("{\"a\":[1,{\"b\":truex}]}")]
    public void Malformed_text_fails_with_no_value(string text)
    {
        object? value = Decode(text, out bool success);

        Assert.False(success);
        Assert.Null(value);
    }

    /// <summary>
    /// Null counts as a successful decode, unlike blank text, which fails.
    /// </summary>
    [Fact]
    public void Absent_text_decodes_to_null_with_success()
    {
        Assert.Null(Decode(null, out bool success));
        Assert.True(success);
    }

    /// <summary>
    /// Without a limit, recursion this deep could overflow the stack, which ends the whole process
    /// and cannot be caught. MAX_DEPTH nested arrays still decode, and one more level fails.
    /// </summary>
    [Fact]
    public void Nesting_is_bounded_so_deep_text_fails_cleanly()
    {
        string deep = new string('[', 100_000);
        Assert.Null(Decode(deep, out bool success));
        Assert.False(success);

        string deepObjects = string.Concat(Enumerable.Repeat("{\"a\":", 100_000));
        Assert.Null(Decode(deepObjects, out success));
        Assert.False(success);

        int depth = JsonSerializer.MAX_DEPTH;
        string deepest = new string('[', depth) + new string(']', depth);
        Assert.NotNull(Decode(deepest, out success));
        Assert.True(success);
        Assert.Null(Decode("[" + deepest + "]", out success));
        Assert.False(success);
    }

    [Fact]
    public void Encoded_values_decode_to_the_same_values()
    {
        var table = new Dictionary<string, object?>
        {
            ["int"] = -42,
            ["long"] = 12345678901234L,
            ["float"] = 0.1f,
            ["text"] = "line\nbreak \"quoted\" caf\u00e9 \U0001F600",
            ["flag"] = true,
            ["none"] = null,
            ["list"] = new List<object?> { 1, "two", new Dictionary<string, object?> { ["three"] = 3 } },
        };

        string text = JsonSerializer.JsonEncode(table)!;
        var decoded = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(text));

        Assert.Equal(table.Keys, decoded.Keys);
        // Comparing the encoded texts covers the nested list and table in one step. The checks
        // after it make sure that the float and the long also kept their types.
        Assert.Equal(text, JsonSerializer.JsonEncode(decoded));
        Assert.Equal(0.1f, decoded["float"]);
        Assert.Equal(12345678901234L, decoded["long"]);
    }
}
