/*
 * Sends random numbers from CsCheck through JsonEncode and JsonDecode and compares what comes back
 * with what went in. Decode does the round trip and fails if nothing was written or the text does
 * not read back. AssertWhole and AssertNearFloat then judge both type and value, and AssertNumber
 * chooses between them by asking IsLongWhole.
 */
using CsCheck;
using TBCore.Utils;

namespace TugOfWar.Tests.Json;

/// <summary>
/// Every number the codec writes reads back: whole numbers of every integer type, and whole floating values a
/// 64-bit integer holds, to the same value; other floating values to the nearest 32-bit float (the only
/// fractional type the stored form has). A value that could not come back is not written at all.
/// </summary>
public class NumberRoundTripTests
{
    [Fact]
    public void Every_integer_type_reads_back_as_the_same_whole_number()
    {
        // The value goes in twice: boxed in its own type for the encoder, and widened to Int128,
        // which holds every long and ulong exactly, for the comparison.
        Gen.Long.Sample(value => AssertWhole(value, value));
        Gen.Int.Sample(value => AssertWhole(value, value));
        Gen.UInt.Sample(value => AssertWhole(value, value));
        Gen.Short.Sample(value => AssertWhole(value, value));
        Gen.UShort.Sample(value => AssertWhole(value, value));
        Gen.Byte.Sample(value => AssertWhole(value, value));
        Gen.SByte.Sample(value => AssertWhole(value, value));
        Gen.ULong[0, long.MaxValue].Sample(value => AssertWhole(value, (Int128)value));
    }

    [Fact]
    public void Unsigned_values_past_the_signed_range_read_back_as_the_nearest_float()
    {
        // The range starts at 9223372036854775808, the first whole number a long cannot hold.
        Gen.ULong[(ulong)long.MaxValue + 1, ulong.MaxValue].Sample(value => AssertNearFloat(value, value));
    }

    [Fact]
    public void A_finite_float_reads_back_exactly()
    {
        Gen.Float.Where(float.IsFinite).Sample(value =>
        {
            object back = Decode(value);
            // A whole float such as 5 is written without a fraction and comes back as an integer,
            // so the result is converted to double before the exact comparison.
            double read = Convert.ToDouble(back, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(read == value, $"{value:R} read back as {back}");
        });
    }

    [Fact]
    public void Doubles_and_decimals_read_back_whole_or_as_the_nearest_float_and_out_of_range_ones_are_not_written()
    {
        Gen.Double.Where(double.IsFinite).Sample(value =>
        {
            // A double such as 1e300 becomes infinity as a float, and 1e-60 becomes 0. Neither
            // could be read back, so the encoder must return null. Zero itself is left out because
            // it is written normally.
            if (value != 0 && (float.IsInfinity((float)value) || (float)value == 0) && !IsLongWhole(value))
            {
                Assert.Null(JsonSerializer.JsonEncode(value));
            }
            else
            {
                AssertNumber(value, value);
            }
        });
        // Random doubles are seldom whole numbers within the range of a long, so these are made
        // from longs to exercise that branch.
        Gen.Long.Select(whole => (double)whole).Sample(value => AssertNumber(value, value));
        Gen.Decimal.Sample(value => AssertNumber(value, (double)value));
    }

    private static void AssertNumber(object value, double expected)
    {
        if (IsLongWhole(expected))
        {
            AssertWhole(value, (Int128)expected);
        }
        else
        {
            AssertNearFloat(value, expected);
        }
    }

    /// <summary>
    /// The bound is 2 to the power 63, one more than long.MaxValue. A value with a fraction fails
    /// the second test: 2.5 has a floor of 2.
    /// </summary>
    private static bool IsLongWhole(double value) => Math.Abs(value) < 9223372036854775808.0 && value == Math.Floor(value);

    private static void AssertWhole(object value, Int128 expected)
    {
        object back = Decode(value);
        // Either integer type will do, but a float fails even when it has the right value.
        Int128 read = back switch
        {
            int i => i,
            long l => l,
            _ => throw new Xunit.Sdk.XunitException($"{value} came back as {back} ({back.GetType().Name}), not a whole number"),
        };
        Assert.True(read == expected, $"{value} came back as {read}");
    }

    private static void AssertNearFloat(object value, double expected)
    {
        object back = Decode(value);
        float read = Assert.IsType<float>(back);
        // The allowed error is one step from this float's magnitude to the next float up, about
        // 0.00000012 near 1.
        float nearest = (float)expected;

        // The text holds 15 significant digits: the float read from it is the nearest one or its neighbour.
        Assert.True(read == nearest || Math.Abs(read - nearest) <= Math.Abs(MathF.BitIncrement(Math.Abs(nearest)) - Math.Abs(nearest)),
            $"{value} came back as {read:R}, not near {nearest:R}");
    }

    private static object Decode(object value)
    {
        string? text = JsonSerializer.JsonEncode(value);
        // A null text fails here, so a test that expects a value not to be written calls
        // JsonEncode directly.
        Assert.NotNull(text);
        bool success = true;
        object? back = JsonSerializer.JsonDecode(text, ref success);
        Assert.True(success, $"{value} ({value.GetType().Name}) was written as {text}, which does not read back");
        return back!;
    }
}
