using System.Globalization;

namespace TBCore.Utils;

/// <summary>Wall-clock helpers in milliseconds since 1970-01-01 UTC, the unit of every saved time stamp.</summary>
public static class TimeUtils
{
    public const int SECOND = 1000;
    public const int MINUTE = 60000;
    public const int HOUR = 3600000;
    public const int DAY = 86400000;
    public const long MS_IN_DAYS = 86400000L;

    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static Func<DateTime>? s_clockForTests;

    /// <summary>The current UTC time; tests may stand a fixed clock in for the system's.</summary>
    public static DateTime UtcNow => s_clockForTests?.Invoke() ?? DateTime.UtcNow;

    public static long GetEpochTimeMills() => (long)(UtcNow - s_epoch).TotalMilliseconds;

    public static long GetEpochTimeSeconds() => GetEpochTimeMills() / 1000;

    /// <summary>1970-01-01 UTC plus <paramref name="eventTime"/> milliseconds, kept in UTC.</summary>
    public static DateTime GetDateTimeFromEpochTime(long eventTime) => s_epoch.AddMilliseconds(eventTime);

    /// <summary>For example "5 January 2019", the month in the device's language.</summary>
    public static string GetDateStringFromEpochTime(long eventTime) =>
        GetDateTimeFromEpochTime(eventTime).ToString("d MMMM yyyy", CultureInfo.CurrentCulture);

    /// <summary>For example "5.01.19": day, two-digit month, last two digits of the year.</summary>
    public static string GetDateStringAsNumberFormatFromEpochTime(long eventTime)
    {
        DateTime date = GetDateTimeFromEpochTime(eventTime);
        return string.Create(CultureInfo.InvariantCulture, $"{date.Day}.{date.Month:00}.{date.Year % 100:00}");
    }

    /// <summary>Milliseconds from 1970-01-01 to <paramref name="date"/>, rounded half to even.</summary>
    public static long ConvertDateTimeToEpochTime(DateTime date) =>
        (long)Math.Round((date - s_epoch).TotalMilliseconds, MidpointRounding.ToEven);

    internal static void SetClockForTests(Func<DateTime>? clock) => s_clockForTests = clock;
}
