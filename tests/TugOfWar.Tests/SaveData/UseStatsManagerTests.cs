/*
 * Drives UseStatsManager through launches, pauses and plays, and checks the counters and times it
 * reports and saves. The constructor makes TimeUtils read m_now, so a test moves time by assigning
 * that field and nothing has to wait. Boot stands for one launch, and a second launch continues
 * from the first only if SaveDataManager.Save ran in between. Times are in milliseconds, and the
 * foreground total is the saved part plus the session now running.
 */
using TBCore.SaveData;
using TBCore.Stats;
using TBCore.Utils;

namespace TugOfWar.Tests.SaveData;

/// <summary>Boots, sessions and foreground time across launches, on a clock the test moves.</summary>
public sealed class UseStatsManagerTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    private readonly SaveDataScope m_scope = new();
    /// <summary>
    /// The clock lambda captures the field and not its value, so an assignment here also moves time
    /// for managers already built.
    /// </summary>
    private DateTime m_now = s_start;

    public UseStatsManagerTests() => TimeUtils.SetClockForTests(() => m_now);

    public void Dispose() => m_scope.Dispose();

    /// <summary>One launch: load the save data and count the boot.</summary>
    private (SaveDataManager SaveData, UseStatsManager Stats) Boot()
    {
        // Both objects are new at each call, so a later launch can learn of an earlier one only
        // through what was saved.
        var saveData = SaveDataScope.NewManager();
        var stats = new UseStatsManager();
        stats.Initialise(saveData);
        return (saveData, stats);
    }

    [Fact]
    public void The_first_boot_sets_the_install_time_and_both_versions_and_counts_one_boot()
    {
        var (saveData, stats) = Boot();

        Assert.Equal(TimeUtils.ConvertDateTimeToEpochTime(s_start), stats.GetInstallTime());
        Assert.Equal(1, stats.GetNumberOfBoots());
        // The count for a version starts at 0 on that version's first boot and rises from the
        // next, while the overall count starts at 1.
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal(0, stats.GetNumberOfSessions());
        Assert.Equal("0.0.1.0", saveData.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, null));
        Assert.Equal("0.0.1.0", saveData.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, null));
        Assert.False(stats.GetHasBeenUpdated());
        // A boot changes only the values in memory; the bucket reaches the store when Save is
        // called.
        Assert.False(m_scope.Store.HasKey(BucketUseStats.BUCKET_KEY));
    }

    [Fact]
    public void A_second_boot_of_the_same_version_counts_on_and_keeps_the_install_time()
    {
        Boot().SaveData.Save();
        m_now = s_start.AddDays(2);

        var (_, stats) = Boot();

        Assert.Equal(2, stats.GetNumberOfBoots());
        Assert.Equal(1, stats.GetNumberOfBootsThisVersion());
        Assert.Equal(TimeUtils.ConvertDateTimeToEpochTime(s_start), stats.GetInstallTime());
        Assert.Equal(2, stats.NumberOfDaysSinceInstallIgnoringTime());
    }

    [Fact]
    public void The_first_boot_after_an_update_restarts_the_per_version_counters()
    {
        m_scope.WriteBucketElsewhere(BucketUseStats.BUCKET_KEY, new Dictionary<string, object>
        {
            ["stats_boot_count"] = 9,
            ["stats_boot_count_this_version"] = 4,
            ["stats_session_count_this_version"] = 6,
            ["current_install_version"] = "0.0.0.9",
            ["original_install_version"] = "0.0.0.5",
            ["stats_install_time"] = "1700000000000",
        });

        var (saveData, stats) = Boot();

        Assert.Equal(10, stats.GetNumberOfBoots());
        Assert.Equal(0, stats.GetNumberOfBootsThisVersion());
        Assert.Equal(0, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal("0.0.1.0", saveData.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, null));
        Assert.Equal("0.0.0.5", saveData.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, null));
        Assert.True(stats.GetHasBeenUpdated());
        Assert.Equal(1700000000000L, stats.GetInstallTime());
    }

    [Fact]
    public void Pausing_adds_the_session_to_the_foreground_time_and_resuming_counts_a_session()
    {
        var (saveData, stats) = Boot();
        // Starting from 10,000 ms shows that a pause adds to the total and does not overwrite it:
        // 10,000 + 90,000 = 100,000.
        saveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 10_000);

        m_now = s_start.AddSeconds(90);
        stats.HandleAppPause(true);
        Assert.Equal(100_000, saveData.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));
        Assert.Equal(TimeUtils.GetEpochTimeMills(), stats.GetLastSessionFinishedTimeStamp());
        Assert.Equal(0, stats.GetNumberOfSessions());

        // Sessions are counted on resume, so neither the boot nor the pause has raised the count
        // so far.
        m_now = s_start.AddMinutes(30);
        stats.HandleAppPause(false);
        Assert.Equal(1, stats.GetNumberOfSessions());
        Assert.Equal(1, stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(TimeUtils.GetEpochTimeMills(), stats.GetSessionStartTime());

        // The saved 100,000 ms plus 1,999 ms since the resume give 101,999, so the 28.5 minutes
        // spent paused are not counted. In whole seconds that is 101.
        m_now = m_now.AddMilliseconds(1999);
        Assert.Equal(1999, stats.GetTimeSinceSessionStartTime());
        Assert.Equal(101_999, stats.GetAccumulativeSessionTime());
        Assert.Equal(101, stats.GetAccumulativeSessionTimeSeconds());
    }

    [Fact]
    public void A_clock_set_back_during_play_adds_no_time_and_takes_none_away()
    {
        var (saveData, stats) = Boot();
        saveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 60_000);

        // The clock now stands before both the install and the session start, so each difference
        // would be negative; they read as 0 and the total stays at 60,000.
        m_now = s_start.AddYears(-3);
        Assert.Equal(0, stats.GetTimeSinceSessionStartTime());
        Assert.Equal(0, stats.GetTimeSinceInstallTime());
        Assert.Equal(60_000, stats.GetAccumulativeSessionTime());
        stats.HandleAppPause(true);
        Assert.Equal(60_000, saveData.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));

        // A total an older build saved below zero counts from nothing.
        saveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, -94_607_958_299);
        // Resuming takes the set-back clock as the new session start, so the next five seconds
        // count in full: 0 + 5,000.
        stats.HandleAppPause(false);
        m_now = m_now.AddSeconds(5);
        stats.HandleAppPause(true);
        Assert.Equal(5_000, saveData.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null));
    }

    [Fact]
    public void Accumulated_seconds_are_truncated()
    {
        var (saveData, stats) = Boot();
        saveData.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, 1999);

        // The clock has not moved since Boot, so 1,999 ms stand alone and give 1, where rounding
        // would give 2.
        Assert.Equal(1, stats.GetAccumulativeSessionTimeSeconds());
    }

    [Fact]
    public void Plays_count_for_this_boot_and_since_install()
    {
        var (saveData, stats) = Boot();
        stats.RecordANewPlay();
        stats.RecordANewPlay();
        saveData.Save();

        var (_, next) = Boot();
        next.RecordANewPlay();

        // Two saved plays and one new one make 3 in total, while the count for this boot starts
        // again with the new manager.
        Assert.Equal(1, next.GetNumberOfPlaysThisBoot());
        Assert.Equal(3, next.GetTotalNumberOfPlays());
        Assert.Equal(0, next.GetInterstitialsWatched());
    }

    [Fact]
    public void Without_save_data_every_counter_reads_zero()
    {
        var stats = new UseStatsManager();
        stats.Initialise(null);
        stats.HandleAppPause(true);
        stats.RecordANewPlay();

        Assert.Equal(0, stats.GetNumberOfBoots());
        Assert.Equal(0, stats.GetInstallTime());
        // The count for this boot needs no save data, so it still reads 1 while the saved counters
        // read 0.
        Assert.Equal(1, stats.GetNumberOfPlaysThisBoot());
    }
}
