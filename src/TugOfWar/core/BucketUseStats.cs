/*
 * Maps eleven usage keys to this bucket, so that a holder of the filled map can get from a key to
 * the table owning its value. The values sit in the inherited table, which is stored as one
 * preferences entry, so a change to one counter rewrites them all at the next save.
 */
namespace TBCore.SaveData;

/// <summary>Usage counters, install time and installed version; times are milliseconds since 1970 as decimal text.</summary>
public class BucketUseStats : BucketBase
{
    /// <summary>
    /// Names the stored entry, so with a changed text the next load would look under the new name
    /// and leave the earlier counters unread.
    /// </summary>
    public const string BUCKET_KEY = "BUCKET_USE_STATS";

    public const string SESSION_COUNT = "stats_session_count";
    public const string BOOT_COUNT = "stats_boot_count";
    public const string INSTALL_TIME = "stats_install_time";
    public const string SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
    public const string ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
    public const string TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
    public const string INTERSTITIALS_WATCHED = "interstitials_watched";
    public const string CURRENT_INSTALL_VERSION = "current_install_version";
    public const string ORIGINAL_INSTALL_VERSION = "original_install_version";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        // Add throws on a repeated key, so a second call with the same dictionary fails here.
        keyBucketDict.Add(SESSION_COUNT, this);
        keyBucketDict.Add(BOOT_COUNT, this);
        keyBucketDict.Add(INSTALL_TIME, this);
        keyBucketDict.Add(SESSION_COUNT_THIS_VERSION, this);
        keyBucketDict.Add(BOOT_COUNT_THIS_VERSION, this);
        keyBucketDict.Add(SESSION_FINISHED_TIME_STAMP, this);
        keyBucketDict.Add(ACCUMULATIVE_SESSION_TIME, this);
        keyBucketDict.Add(TOTAL_NUMBER_OF_PLAYS, this);
        keyBucketDict.Add(INTERSTITIALS_WATCHED, this);
        keyBucketDict.Add(CURRENT_INSTALL_VERSION, this);
        keyBucketDict.Add(ORIGINAL_INSTALL_VERSION, this);
    }
}
