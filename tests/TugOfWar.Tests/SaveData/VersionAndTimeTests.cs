/*
 * Checks how the application version is formatted and compared, and how TimeUtils converts between
 * epoch milliseconds, dates and texts. Two tests change state that outlives them, the current
 * culture and the TimeUtils clock, and restore it in finally blocks.
 */
using System.Globalization;
using TBCore.Utils;

namespace TugOfWar.Tests.SaveData;

public class VersionAndTimeTests
{
    [Theory]
    [InlineData(-3, "0")]
    [InlineData(1, "0")]
    [InlineData(2, "0.0")]
    [InlineData(4, "0.0.1.0")]
    [InlineData(6, "0.0.1.0.0.0")]
    public void The_application_version_cut_or_padded_to_a_depth(int depth, string expected)
    {
        Assert.Equal("0.0.1.0", TBCore.Utils.Application.GetApplicationVersion());
        // The depth is the number of components: fewer cuts the version, more pads it with zeros,
        // and anything below 1 counts as 1, so -3 still gives "0".
        Assert.Equal(expected, TBCore.Utils.Application.GetApplicationVersion(depth));
    }

    /// <summary>
    /// Comparing as text would put "1.10.0" before "1.2.3" and "10" before "2". A longer version
    /// follows its own prefix, so 1.2 precedes 1.2.1, and equal versions do not precede each other.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.10.0", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.10.0", "1.2.3", false)]
    [InlineData("1.2.3.9", "1.2.4", true)]
    [InlineData("1.2.3", "1.2", false)]
    [InlineData("1.2", "1.2.1", true)]
    [InlineData("2", "10", true)]
    public void Versions_compare_component_by_component_as_numbers(string version, string other, bool precedes) =>
        Assert.Equal(precedes, TBCore.Utils.Application.PrecedesVersion(version, other));

    [Fact]
    public void A_version_component_that_is_not_a_number_is_refused_by_name()
    {
        var error = Assert.Throws<FormatException>(() => TBCore.Utils.Application.PrecedesVersion("1.x", "1.2"));
        // The message quotes the whole version text, not just the faulty component.
        Assert.Contains("'1.x'", error.Message);
    }

    [Fact]
    public void Epoch_times_convert_to_dates_and_texts()
    {
        // Midnight UTC on 5 January 2019 plus 123 ms, so a conversion that dropped the
        // milliseconds would fail.
        long time = 1546646400000L + 123;
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("en-GB");
            Assert.Equal(new DateTime(2019, 1, 5, 0, 0, 0, 123, DateTimeKind.Utc), TimeUtils.GetDateTimeFromEpochTime(time));
            Assert.Equal(DateTimeKind.Utc, TimeUtils.GetDateTimeFromEpochTime(time).Kind);
            Assert.Equal("5 January 2019", TimeUtils.GetDateStringFromEpochTime(time));
            Assert.Equal("5.01.19", TimeUtils.GetDateStringAsNumberFormatFromEpochTime(time));
            // The month name follows the current culture, so the same time now gives French text.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal("5 janvier 2019", TimeUtils.GetDateStringFromEpochTime(time));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(time, TimeUtils.ConvertDateTimeToEpochTime(TimeUtils.GetDateTimeFromEpochTime(time)));
        // A tick is 100 ns, so 25,000 ticks are 2.5 ms and 35,000 are 3.5 ms. The results 2 and 4
        // show that halves round to the even number; truncating would give 2 and 3.
        Assert.Equal(2, TimeUtils.ConvertDateTimeToEpochTime(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(25_000)));
        Assert.Equal(4, TimeUtils.ConvertDateTimeToEpochTime(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(35_000)));
    }

    [Fact]
    public void The_clock_counts_milliseconds_and_seconds_since_1970()
    {
        try
        {
            TimeUtils.SetClockForTests(() => new DateTime(1970, 1, 1, 0, 0, 2, 999, DateTimeKind.Utc));
            Assert.Equal(2999, TimeUtils.GetEpochTimeMills());
            // 2,999 ms give 2 seconds: the part second is cut off, not rounded.
            Assert.Equal(2, TimeUtils.GetEpochTimeSeconds());
        }
        finally
        {
            // Passing null takes the fixed time away, so it does not reach tests that run later.
            TimeUtils.SetClockForTests(null);
        }
    }
}
