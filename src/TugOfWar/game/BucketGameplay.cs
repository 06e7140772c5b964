using TBCore.SaveData;

/// <summary>
/// The player's level, experience toward the next level, completed loops of the opponent list, whether the first
/// pull was made, the fresh starts taken and their bonus, and the play statistics (each a count stored as
/// decimal text, read with its getter).
/// </summary>
public class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public const string PLAYER_LEVEL = "PLAYER_LEVEL";
    public const string PLAYER_XP = "PLAYER_XP";
    public const string PLAYER_LOOP = "PLAYER_LOOP";

    /// <summary>The player has pulled at least once, so the first screen's hint is not shown again.</summary>
    public const string FIRST_PULL_DONE = "FIRST_PULL_DONE";

    public const string STATS_TAPS = "STATS_TAPS";
    public const string STATS_PULLS = "STATS_PULLS";
    public const string STATS_COINS_EARNED = "STATS_COINS_EARNED";
    public const string STATS_COINS_SPENT = "STATS_COINS_SPENT";
    public const string STATS_OPPONENTS_BEATEN = "STATS_OPPONENTS_BEATEN";
    public const string STATS_PASSES_COMPLETED = "STATS_PASSES_COMPLETED";

    /// <summary>Milliseconds.</summary>
    public const string STATS_TIME_PLAYED = "STATS_TIME_PLAYED";
    public const string STATS_SESSIONS = "STATS_SESSIONS";
    public const string STATS_BEST_TAPS_IN_A_SECOND = "STATS_BEST_TAPS_IN_A_SECOND";

    /// <summary>Milliseconds of game time.</summary>
    public const string STATS_LONGEST_FIGHT = "STATS_LONGEST_FIGHT";

    /// <summary>When the counting began, milliseconds since 1970 (UTC).</summary>
    public const string STATS_SINCE = "STATS_SINCE";

    /// <summary>Every statistics key, in the order the statistics page lists them (the start of counting last).</summary>
    public static readonly string[] STATS_KEYS =
    [
        STATS_TAPS, STATS_PULLS, STATS_COINS_EARNED, STATS_COINS_SPENT, STATS_OPPONENTS_BEATEN, STATS_PASSES_COMPLETED,
        STATS_TIME_PLAYED, STATS_SESSIONS, STATS_BEST_TAPS_IN_A_SECOND, STATS_LONGEST_FIGHT, STATS_SINCE,
    ];

    /// <summary>The lasting bonus of the fresh starts taken, a multiplier of 1 or more; 1 before the first.</summary>
    public const string FRESH_START_BONUS = "FRESH_START_BONUS";

    /// <summary>How many fresh starts the player has taken.</summary>
    public const string FRESH_START_COUNT = "FRESH_START_COUNT";

    /// <summary>The fresh-start card has been offered once by itself; from then on the settings open it.</summary>
    public const string FRESH_START_OFFERED = "FRESH_START_OFFERED";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(PLAYER_LEVEL, this);
        keyBucketDict.Add(PLAYER_XP, this);
        keyBucketDict.Add(PLAYER_LOOP, this);
        keyBucketDict.Add(FIRST_PULL_DONE, this);
        keyBucketDict.Add(FRESH_START_BONUS, this);
        keyBucketDict.Add(FRESH_START_COUNT, this);
        keyBucketDict.Add(FRESH_START_OFFERED, this);
        foreach (string key in STATS_KEYS)
        {
            keyBucketDict.Add(key, this);
        }
    }
}
