using System.Globalization;
using Platform.Diagnostics;
using TBCore;
using TBCore.Events;
using TBGameplay;
using TBUtils = TBCore.Utils;

/// <summary>
/// Counts what the player did, for the settings' statistics page: taps, pulls that landed, coins earned and
/// spent, opponents beaten, passes through the opponent list completed, time played, sessions, the most taps
/// within one second, and the longest fight (an opponent's arrival to its fall, in game time). Counting starts
/// at the first start of a game that has these counters and goes on across starts: the counts live in the
/// game's own bucket, read when the match starts and written into it before every save (the minute's save,
/// pause and quit), so counting allocates nothing between saves. Time played and fights count only while the
/// game runs at a time scale above 0.
/// </summary>
public sealed class PlayStatistics : Behaviour
{
    /// <summary>Taps at most this close together are remembered for the taps-in-a-second count.</summary>
    private const int RECENT_TAPS = 64;

    private readonly double[] m_recentTaps = new double[RECENT_TAPS];
    private int m_nextRecent;
    private double m_clock;
    private double m_secondsPlayed;
    private bool m_changed;
    private long m_lastBalance;
    private bool m_balanceKnown;
    private int m_lastLoop;
    private bool m_fighting;
    private double m_fightSeconds;

    /// <summary>The counts as they stand now (the saved ones plus this run's).</summary>
    public long Taps { get; private set; }

    public long Pulls { get; private set; }

    public long CoinsEarned { get; private set; }

    public long CoinsSpent { get; private set; }

    public long OpponentsBeaten { get; private set; }

    public long PassesCompleted { get; private set; }

    public long MillisecondsPlayed => (long)Math.Min(m_secondsPlayed * 1000.0, long.MaxValue);

    public long Sessions { get; private set; }

    public long BestTapsInASecond { get; private set; }

    public long LongestFightMilliseconds { get; private set; }

    /// <summary>When counting began, in milliseconds since 1970 (UTC).</summary>
    public long CountingSince { get; private set; }

    protected override void Awake()
    {
        GameplayEvents.PlayerInput += Tapped;
        GameplayEvents.OpponentFell += OpponentFell;
        GameplayEvents.NewOpponentEvent += OpponentArrived;
        SimpleBank.MoneyValueChanged += BalanceChanged;
        GameplayEvents.RestartedGame += StartedFresh;
        CoreEvents.highPriorityAppPause += Pausing;
        CoreEvents.highPriorityAppQuit += Quitting;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.PlayerInput -= Tapped;
        GameplayEvents.OpponentFell -= OpponentFell;
        GameplayEvents.NewOpponentEvent -= OpponentArrived;
        SimpleBank.MoneyValueChanged -= BalanceChanged;
        GameplayEvents.RestartedGame -= StartedFresh;
        CoreEvents.highPriorityAppPause -= Pausing;
        CoreEvents.highPriorityAppQuit -= Quitting;
    }

    protected override void Start()
    {
        Read();
        Array.Fill(m_recentTaps, double.NegativeInfinity);
        if (!m_balanceKnown)
        {
            m_lastBalance = SimpleBank.Instance!.Money;
            m_balanceKnown = true;
        }

        m_lastLoop = OpponentNumber.Loop();
        Sessions = Saturating.Add(Sessions, 1);
        if (CountingSince <= 0)
        {
            CountingSince = TBUtils.TimeUtils.GetEpochTimeMills();
        }

        m_changed = true;
        Write();
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f)
        {
            return;
        }

        float real = Time.UnscaledDeltaTime;
        m_clock += real;
        m_secondsPlayed += real;
        if (m_fighting)
        {
            m_fightSeconds += Time.DeltaTime;
        }

        m_changed = true;
    }

    private void Tapped()
    {
        Taps = Saturating.Add(Taps, 1);
        m_recentTaps[m_nextRecent] = m_clock;
        m_nextRecent = (m_nextRecent + 1) % RECENT_TAPS;
        // Taps of the last second, this one included; a tap exactly a second back no longer counts.
        int inLastSecond = 0;
        for (int i = 0; i < RECENT_TAPS; i++)
        {
            if (m_recentTaps[i] > m_clock - 1.0)
            {
                inLastSecond++;
            }
        }

        BestTapsInASecond = Math.Max(BestTapsInASecond, inLastSecond);
        m_changed = true;
    }

    /// <summary>A tap that took stamina and health: the referee tells of each.</summary>
    public void PullLanded()
    {
        Pulls = Saturating.Add(Pulls, 1);
        m_changed = true;
    }

    private void OpponentFell()
    {
        OpponentsBeaten = Saturating.Add(OpponentsBeaten, 1);
        if (m_fighting)
        {
            LongestFightMilliseconds = Math.Max(LongestFightMilliseconds, (long)Math.Round(m_fightSeconds * 1000.0));
            m_fighting = false;
        }

        m_changed = true;
    }

    private void OpponentArrived()
    {
        int loop = OpponentNumber.Loop();
        if (loop > m_lastLoop)
        {
            PassesCompleted = Saturating.Add(PassesCompleted, loop - m_lastLoop);
        }

        m_lastLoop = loop;
        m_fighting = true;
        m_fightSeconds = 0;
        m_changed = true;
    }

    // The coins a fresh start gives up are neither spent nor earned: counting begins again at the new balance.
    private void StartedFresh() => m_balanceKnown = false;

    private void BalanceChanged(long balance)
    {
        // The bank tells its saved balance when it starts: that is where counting begins, not coins earned.
        if (!m_balanceKnown)
        {
            m_lastBalance = balance;
            m_balanceKnown = true;
            return;
        }

        long change = Saturating.Subtract(balance, m_lastBalance);
        if (change > 0)
        {
            CoinsEarned = Saturating.Add(CoinsEarned, change);
        }
        else if (change < 0)
        {
            CoinsSpent = Saturating.Subtract(CoinsSpent, change);
        }

        m_lastBalance = balance;
        m_changed = true;
    }

    // Before the save data writes its buckets.
    private void Pausing(bool paused)
    {
        if (paused)
        {
            Write();
        }
        else
        {
            Sessions = Saturating.Add(Sessions, 1);
            m_changed = true;
        }
    }

    private void Quitting() => Write();

    /// <summary>Takes the counts the save holds now in place of the running ones (the save was replaced).</summary>
    public void ReadSaved()
    {
        Read();
        m_changed = false;
    }

    private void Read()
    {
        Taps = ReadCount(BucketGameplay.STATS_TAPS);
        Pulls = ReadCount(BucketGameplay.STATS_PULLS);
        CoinsEarned = ReadCount(BucketGameplay.STATS_COINS_EARNED);
        CoinsSpent = ReadCount(BucketGameplay.STATS_COINS_SPENT);
        OpponentsBeaten = ReadCount(BucketGameplay.STATS_OPPONENTS_BEATEN);
        PassesCompleted = ReadCount(BucketGameplay.STATS_PASSES_COMPLETED);
        m_secondsPlayed = ReadCount(BucketGameplay.STATS_TIME_PLAYED) / 1000.0;
        Sessions = ReadCount(BucketGameplay.STATS_SESSIONS);
        BestTapsInASecond = ReadCount(BucketGameplay.STATS_BEST_TAPS_IN_A_SECOND);
        LongestFightMilliseconds = ReadCount(BucketGameplay.STATS_LONGEST_FIGHT);
        CountingSince = ReadCount(BucketGameplay.STATS_SINCE);
    }

    /// <summary>Writes the counts into the game's bucket (not to disk: the next save does that).</summary>
    public void Write()
    {
        if (!m_changed)
        {
            return;
        }

        Tobrin.SetLong(BucketGameplay.STATS_TAPS, Taps);
        Tobrin.SetLong(BucketGameplay.STATS_PULLS, Pulls);
        Tobrin.SetLong(BucketGameplay.STATS_COINS_EARNED, CoinsEarned);
        Tobrin.SetLong(BucketGameplay.STATS_COINS_SPENT, CoinsSpent);
        Tobrin.SetLong(BucketGameplay.STATS_OPPONENTS_BEATEN, OpponentsBeaten);
        Tobrin.SetLong(BucketGameplay.STATS_PASSES_COMPLETED, PassesCompleted);
        Tobrin.SetLong(BucketGameplay.STATS_TIME_PLAYED, MillisecondsPlayed);
        Tobrin.SetLong(BucketGameplay.STATS_SESSIONS, Sessions);
        Tobrin.SetLong(BucketGameplay.STATS_BEST_TAPS_IN_A_SECOND, BestTapsInASecond);
        Tobrin.SetLong(BucketGameplay.STATS_LONGEST_FIGHT, LongestFightMilliseconds);
        Tobrin.SetLong(BucketGameplay.STATS_SINCE, CountingSince);
        m_changed = false;
    }

    // A count below zero (a hand-edited save) is said and read as 0; the getter already says what is not a number.
    private static long ReadCount(string key)
    {
        long count = Tobrin.GetLong(key, 0);
        if (count < 0)
        {
            Log.Warning($"The saved count '{key}' is {count.ToString(CultureInfo.InvariantCulture)}, below 0; it is read as 0.");
            return 0;
        }

        return count;
    }
}
