/*
 * Plays the real game through taps, a won fight, a purchase, pauses and restarts, and checks what
 * PlayStatistics counted. Where persistence matters, m_game is replaced by a fixture that starts
 * from the same saved data, and Statistics is read again to reach the new game's component. One
 * test writes damaged values into the store between two games; others check the statistics page
 * and its duration text.
 */
using Platform.Diagnostics;
using Platform.UI;
using TBCore;
using TBCore.SaveData;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Settings;

/// <summary>The play statistics, counted by the real game and kept across starts in the game's own bucket.</summary>
public sealed class StatisticsTests : IDisposable
{
    private GameFixture m_game = new();

    public StatisticsTests() => m_game.Frames(10);

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Searched for on each use, so it follows m_game across a restart; a reference held in a local
    /// keeps pointing at the old component.
    /// </summary>
    private static PlayStatistics Statistics => EngineObject.FindObjectOfType<PlayStatistics>()!;

    [Fact]
    public void A_fight_won_and_a_purchase_are_counted_and_the_counts_survive_a_pause_and_a_restart()
    {
        long balance = SimpleBank.Instance!.Money;
        var s = Statistics;
        // The start itself already counts as the first session.
        Assert.Equal((0L, 1L), (s.Taps, s.Sessions));

        m_game.TapUntil(() => m_game.Opponent.m_currentHealth <= 0f, "the first opponent falls");
        // The pattern always matches and only names the clock value. Taken as the fight ends, it
        // is the upper bound for the fight's length.
        float fight = m_game.Host.World.GameTime is var now ? (float)now : 0f;
        m_game.Seconds(4f);
        long taps = s.Taps;
        Assert.True(taps > 10);
        // A tap need not become a pull, so pulls may be fewer than taps but never more.
        Assert.InRange(s.Pulls, 1, taps);
        Assert.Equal(1L, s.OpponentsBeaten);
        // The fight may have begun up to a second after the clock started: a fall at 12 s allows
        // 11000 to 12000 ms.
        Assert.InRange(s.LongestFightMilliseconds, (long)((fight - 1f) * 1000), (long)(fight * 1000));
        Assert.Equal(SimpleBank.Instance.Money - balance, s.CoinsEarned);
        Assert.Equal(0L, s.CoinsSpent);
        // Read again after the winnings, so that the price is measured apart from what was earned.
        long before = SimpleBank.Instance.Money;
        var strength = EngineObject.FindObjectOfType<UpgradeButton>()!;
        strength.CoinPurchase();
        Assert.Equal(before - SimpleBank.Instance.Money, s.CoinsSpent);
        Assert.True(s.CoinsSpent > 0);

        m_game.Host.Pause();
        m_game.Host.Resume();
        m_game.Frames(1);
        // Returning from the background counts as a new session, which makes the restart below the
        // third.
        Assert.Equal(2L, s.Sessions);
        var counts = Counts(s);
        m_game = m_game.Restart();
        m_game.Frames(2);
        var again = Statistics;
        // Only sessions and time played may differ after the restart. Time is filled in from the
        // new reading so the tuples can match, and is bounded separately on the next line.
        Assert.Equal(counts with { Sessions = 3, Played = again.MillisecondsPlayed }, Counts(again));
        Assert.InRange(again.MillisecondsPlayed, counts.Played, counts.Played + 200);
    }

    private static (long Taps, long Pulls, long Earned, long Spent, long Beaten, long Passes, long Played, long Sessions, long Best, long Longest, long Since) Counts(PlayStatistics s) =>
        (s.Taps, s.Pulls, s.CoinsEarned, s.CoinsSpent, s.OpponentsBeaten, s.PassesCompleted, s.MillisecondsPlayed, s.Sessions, s.BestTapsInASecond, s.LongestFightMilliseconds, s.CountingSince);

    [Fact]
    public void The_best_second_counts_the_taps_inside_any_one_second_and_time_played_follows_the_clock()
    {
        long played = Statistics.MillisecondsPlayed;
        for (int i = 0; i < 9; i++)
        {
            m_game.TapPlayField();
            m_game.Frames(6);
        }

        // Nine taps 0.1 s apart: all nine lie within 0.8 s.
        Assert.Equal(9L, Statistics.BestTapsInASecond);
        for (int i = 0; i < 5; i++)
        {
            // Thirty frames are half a second, so these taps are too sparse to beat the earlier
            // burst of nine.
            m_game.Frames(30);
            m_game.TapPlayField();
        }

        m_game.Frames(6);

        Assert.Equal(9L, Statistics.BestTapsInASecond);
        // 9 × 6 + 5 × 30 + 6 = 210 frames, which at 60 a second is 3500 ms, give or take 10.
        Assert.InRange(Statistics.MillisecondsPlayed - played, 3490, 3510);
    }

    [Fact]
    public void Finishing_the_opponent_list_counts_a_pass()
    {
        // Levels index the opponent list from 0, so Count - 1 is the last one. The restart makes
        // the game begin at that level.
        int last = m_game.Tug.m_opponentList.Count - 1;
        GameProgressManager.Instance!.SetLevel(last);
        m_game = m_game.Restart();
        m_game.Frames(10);
        // Leaves so little health that a single tap wins the fight.
        m_game.Opponent.m_currentHealth = 1f;
        m_game.TapPlayField();
        m_game.Seconds(4.5f);
        Assert.Equal(1, Tobrin.GetInt(BucketGameplay.PLAYER_LOOP, 0));
        Assert.Equal(1L, Statistics.PassesCompleted);
    }

    /// <summary>
    /// Each row fails differently: "many" is not a number, -5 is written as the text "-5" and fails
    /// by its sign, and 12 stays an int instead of text.
    /// </summary>
    [Theory]
    [InlineData("many")]
    [InlineData(-5L)]
    [InlineData(12)]
    public void A_count_saved_as_something_else_or_below_zero_reads_as_0_with_a_warning_naming_it(object stored)
    {
        // The old game is ended before the store is altered, so it cannot save over the planted
        // value. The store object is kept and handed to the next fixture.
        m_game.Host.Shutdown();
        var store = m_game.Store;
        m_game.Dispose();
        var manager = SaveDataScopeFor(store);
        manager.GetBucketForKey(BucketGameplay.STATS_TAPS)!.SetValue(BucketGameplay.STATS_TAPS, stored is long n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : stored);
        manager.SaveToDisk();
        var log = new CapturingLogSink();
        // Added before the game is built, because the warning may come while the saved data is
        // loaded.
        Log.AddSink(log);
        m_game = new GameFixture(store);
        m_game.Frames(2);
        Log.RemoveSink(log);

        Assert.Equal(0L, Statistics.Taps);
        Assert.Contains(log.Lines, line => line.Message.Contains(BucketGameplay.STATS_TAPS, StringComparison.Ordinal));
    }

    private static SaveDataManager SaveDataScopeFor(Platform.Storage.MemoryPreferencesStore store)
    {
        // The store must be in place before the manager is initialised, so that it works on this
        // data.
        World.Current.Preferences = store;
        var manager = new SaveDataManager();
        manager.Initialise(new ProjectSaveDataInterface());
        return manager;
    }

    [Fact]
    public void The_statistics_page_shows_the_running_counts()
    {
        for (int i = 0; i < 3; i++)
        {
            m_game.TapPlayField();
            m_game.Frames(6);
        }

        m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);
        m_game.Seconds(0.5f);
        m_game.Press(SceneObject.Find("Statistics Row")!.GetComponent<Button>()!);
        m_game.Frames(2);
        var page = EngineObject.FindObjectOfType<StatisticsPage>()!;
        Assert.Equal("STATISTICS", EngineObject.FindObjectOfType<PopUpSettings>()!.m_title!.Text);
        Assert.Equal(StatisticsPage.STATS.Length, page.m_values.Length);
        // Values are found by position in STATS: 0 holds the taps, 6 the time played and 7 the
        // sessions.
        Assert.Equal("3", page.m_values[0].Text);
        Assert.Equal("1", page.m_values[7].Text);
        Assert.Equal("-", page.m_values[9].Text);
        Assert.Equal("Counted since 1 December 2026", page.m_since!.Text);
        string played = page.m_values[6].Text;
        m_game.Seconds(2f);
        // The page stays open for these two seconds, so its text must refresh by itself.
        Assert.NotEqual(played, page.m_values[6].Text);
    }

    /// <summary>
    /// Durations are cut, not rounded: 45900 ms reads 45 s and 8460 ms reads 8.4 s. 724 s is 12 ×
    /// 60 + 4, with the smaller unit padded to two digits, and a negative value reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0L, false, "0 s")]
    [InlineData(45_900L, false, "45 s")]
    [InlineData(8_460L, true, "8.4 s")]
    [InlineData(724_000L, false, "12 min 04 s")]
    [InlineData(11_100_000L, false, "3 h 05 min")]
    [InlineData(-5L, true, "0.0 s")]
    public void Durations_read_as_a_player_says_them(long milliseconds, bool tenths, string text) =>
        Assert.Equal(text, StatisticsPage.Duration(milliseconds, tenths));
}
