using TBCore.SaveData;
using TBCore.Utils;

namespace TBCore.Stats;

/// <summary>
/// Boots, sessions and plays, the install time, time in the foreground and the installed version, kept in
/// the use-statistics bucket. Times are milliseconds since 1970-01-01 UTC. The first session of a boot starts
/// at construction and is not counted; every resume counts one.
/// </summary>
public class UseStatsManager
{
    public const string TRIGGER_TYPE_SESSION_COUNT = "session_count";
    public const string TRIGGER_TYPE_BOOT_COUNT = "boot_count";
    public const string TRIGGER_TYPE_TIME_SINCE_INSTALL = "time_since_install";
    public const string TRIGGER_TYPE_TIME_SINCE_SESSION_START = "time_since_session_start";
    public const string TRIGGER_TYPE_TIME_SINCE_LAST_OFFER = "time_since_last_offer";

    private SaveDataManager? m_saveDataManager;
    private int m_gamesPlayedThisBoot;
    private long m_sessionStartTime;

    public UseStatsManager()
    {
        m_sessionStartTime = TimeUtils.GetEpochTimeMills();
    }

    /// <summary>Counts this boot. Nothing reaches disk until the next save.</summary>
    public void Initialise(SaveDataManager? saveDataManager)
    {
        m_saveDataManager = saveDataManager;
        if (GetLong(BucketUseStats.INSTALL_TIME) == 0)
        {
            SetLong(BucketUseStats.INSTALL_TIME, TimeUtils.GetEpochTimeMills());
        }

        SetInt(BucketUseStats.BOOT_COUNT, GetInt(BucketUseStats.BOOT_COUNT) + 1);
        SetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, GetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION) + 1);

        // A new version, the very first boot included, counts its boots and sessions from the next boot on.
        string version = EmbededVersion.Version;
        if (GetString(BucketUseStats.CURRENT_INSTALL_VERSION) != version)
        {
            SetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, 0);
            SetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, 0);
            SetString(BucketUseStats.CURRENT_INSTALL_VERSION, version);
        }

        if (string.IsNullOrEmpty(GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION)))
        {
            SetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, version);
        }
    }

    /// <summary>On pause records the session's end and time; on resume counts a session and restarts its clock.</summary>
    public void HandleAppPause(bool paused)
    {
        long now = TimeUtils.GetEpochTimeMills();
        if (paused)
        {
            SetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP, now);
            SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, Sum(GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME), Elapsed(m_sessionStartTime, now)));
        }
        else
        {
            SetInt(BucketUseStats.SESSION_COUNT, GetInt(BucketUseStats.SESSION_COUNT) + 1);
            SetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, GetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION) + 1);
            m_sessionStartTime = now;
        }
    }

    public void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS) + 1);
    }

    public int GetNumberOfBoots() => GetInt(BucketUseStats.BOOT_COUNT);

    public int GetNumberOfBootsThisVersion() => GetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION);

    public int GetNumberOfSessions() => GetInt(BucketUseStats.SESSION_COUNT);

    public int GetNumberOfSessionsThisVersion() => GetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION);

    public int GetTotalNumberOfPlays() => GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS);

    public int GetInterstitialsWatched() => GetInt(BucketUseStats.INTERSTITIALS_WATCHED);

    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;

    public long GetInstallTime() => GetLong(BucketUseStats.INSTALL_TIME);

    public long GetLastSessionFinishedTimeStamp() => GetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP);

    public long GetSessionStartTime() => m_sessionStartTime;

    public long GetTimeSinceSessionStartTime() => Elapsed(m_sessionStartTime, TimeUtils.GetEpochTimeMills());

    public long GetTimeSinceInstallTime() => Elapsed(GetInstallTime(), TimeUtils.GetEpochTimeMills());

    /// <summary>Time in the foreground over all sessions, the current one included, in milliseconds.</summary>
    public long GetAccumulativeSessionTime() =>
        Sum(GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME), GetTimeSinceSessionStartTime());

    // A clock set back makes the end come before the start: no time has passed, never less than none.
    private static long Elapsed(long from, long to) => to <= from ? 0 : to - from is var elapsed && elapsed > 0 ? elapsed : long.MaxValue;

    // A stored total below zero (written by a build that let a clock set back subtract) counts as none.
    private static long Sum(long total, long elapsed)
    {
        long sum = Math.Max(0, total) + elapsed;
        return sum < 0 ? long.MaxValue : sum;
    }

    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    /// <summary>True when the first installed version is not this one.</summary>
    public bool GetHasBeenUpdated() => GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION) != EmbededVersion.Version;

    public DateTime DateTimeSinceInstall() => TimeUtils.GetDateTimeFromEpochTime(GetInstallTime());

    /// <summary>Whole days from the install time (UTC) to the local time now, truncated.</summary>
    public int NumberOfDaysSinceInstall() => (LocalNow() - DateTimeSinceInstall()).Days;

    /// <summary>Whole days between today's local date and the install date.</summary>
    public int NumberOfDaysSinceInstallIgnoringTime() => (LocalNow().Date - DateTimeSinceInstall().Date).Days;

    private static DateTime LocalNow() => TimeZoneInfo.ConvertTimeFromUtc(TimeUtils.UtcNow, TimeZoneInfo.Local);

    private int GetInt(string key) => m_saveDataManager?.ReadInt(key, null, 0) ?? 0;

    private long GetLong(string key) => m_saveDataManager?.GetLong(key, null, 0) ?? 0;

    private string GetString(string key) => m_saveDataManager?.ReadString(key, null, string.Empty) ?? string.Empty;

    private void SetInt(string key, int value) => m_saveDataManager?.SetInt(key, null, value);

    private void SetLong(string key, long value) => m_saveDataManager?.SetLong(key, null, value);

    private void SetString(string key, string value) => m_saveDataManager?.SetString(key, null, value);
}
