/*
 * Pins down the exact text JsonEncode gives for single values, tables, lists and other
 * collections, and which inputs make it return null. Results are compared as whole strings, so
 * spacing, escapes, member order and number format all count. The Values table feeds one theory
 * with single values; separate tests cover nesting, culture, non-finite numbers and failures.
 */
using System.Globalization;
using TBCore.Utils;

namespace TugOfWar.Tests.Json;

public class JsonEncodeTests
{
    /// <summary>
    /// Fractions are written with up to 15 significant digits after widening to double, so 0.1f
    /// shows its float error. Whole floating values within the range of a long are written in full,
    /// as 1e15 is, while 1e19 is past it and takes an exponent. Small values change to an exponent
    /// between 0.0001 and 0.00001.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { false, "false" },
        { 5, "5" },
        { -7, "-7" },
        { 0.1f, "0.100000001490116" },
        { 5.0f, "5" },
        { 0.25, "0.25" },
        { -2.5f, "-2.5" },
        { 1e20f, "1.00000002004088E+20" },
        { 1e14, "100000000000000" },
        { -0.0f, "0" },
        { 1e15, "1000000000000000" },
        { -4e18, "-4000000000000000000" },
        { 1e19, "1.0E+19" },
        { 10_000_000_000_000_000_000UL, "1.0E+19" },
        { 1e15m, "1000000000000000" },
        { 0.0001, "0.0001" },
        { 0.00001, "1.0E-05" },
        { 1e-6, "1.0E-06" },
        { 1234567890123L, "1234567890123" },
        { long.MaxValue, "9223372036854775807" },
        { long.MinValue, "-9223372036854775808" },
        { 1_000_000_000_000_000L, "1000000000000000" },
        { int.MinValue, "-2147483648" },
        { 4_000_000_000u, "4000000000" },
        { 5UL, "5" },
        { (byte)7, "7" },
        { 12.5m, "12.5" },
        { "", "\"\"" },
        { "plain / text", "\"plain / text\"" },
        { "q\"b\\", "\"q\\\"b\\\\\"" },
        { "\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"" },
        { "\u00e9", "\"\\u00e9\"" },
        { "\v", "\"\\u000b\"" },
        { "\u0000\u001f\u007f", "\"\\u0000\\u001f\\u007f\"" },
        { "\U0001F600", "\"\\ud83d\\ude00\"" },
        { "~ ", "\"~ \"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_encode_to_their_stored_text(object? value, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));

    [Fact]
    public void Tables_and_lists_separate_members_with_a_comma_and_one_space_in_their_own_order()
    {
        // "zeta" stands before "alpha" to show that keys are not sorted on the way out.
        var table = new Dictionary<string, object?>
        {
            ["zeta"] = 1,
            ["alpha"] = new List<object?> { "a", null, 2.5f },
            ["nested"] = new Dictionary<string, object?>(),
            ["empty"] = new List<object?>(),
        };

        Assert.Equal("{\"zeta\":1, \"alpha\":[\"a\", null, 2.5], \"nested\":{}, \"empty\":[]}", JsonSerializer.JsonEncode(table));
    }

    [Fact]
    public void Other_maps_and_arrays_encode_like_tables_and_lists()
    {
        // A SortedDictionary enumerates by key, so 1 comes first although 2 was added first.
        // Integer keys become quoted text.
        var map = new SortedDictionary<int, string> { [2] = "b", [1] = "a" };
        Assert.Equal("{\"1\":\"a\", \"2\":\"b\"}", JsonSerializer.JsonEncode(map));
        Assert.Equal("[1, 2, 3]", JsonSerializer.JsonEncode(new[] { 1, 2, 3 }));
    }

    [Fact]
    public void Numbers_are_written_the_same_in_every_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 0.5 as "0,5", and that comma would read as a separator
            // between list members.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("[0.5, -1234.25]", JsonSerializer.JsonEncode(new List<object?> { 0.5f, -1234.25 }));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_value_that_has_no_json_form_fails_the_whole_encoding()
    {
        Assert.Null(JsonSerializer.JsonEncode(new object()));
        // One member without a JSON form makes the whole result null; no partial table is
        // returned.
        Assert.Null(JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["ok"] = 1, ["bad"] = new object() }));
        Assert.Null(JsonSerializer.JsonEncode('5'));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_numbers_are_written_as_null_so_the_text_stays_readable(float value)
    {
        string? text = JsonSerializer.JsonEncode(new Dictionary<string, object?> { ["x"] = value, ["y"] = 1 });

        Assert.Equal("{\"x\":null, \"y\":1}", text);
        // NaN and the infinities have no JSON form, so decoding proves the text is still valid and
        // that the member after the null survives.
        var decoded = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(text));
        Assert.Equal(1, decoded["y"]);
    }

    [Fact]
    public void A_list_that_contains_itself_fails_instead_of_overflowing_the_stack()
    {
        var list = new List<object?>();
        list.Add(list);

        // Following the list into itself would never end, and a stack overflow cannot be caught in
        // .NET: it would take down the test process.
        Assert.Null(JsonSerializer.JsonEncode(list));
    }
}
