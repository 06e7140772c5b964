/*
 * Runs the whole game against a preferences folder on disk and checks when autosave writes the
 * coins. Each test gets its own temporary folder, removed again on disposal.
 */
using Platform.Storage;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.SaveData;

/// <summary>The game writes its progress every minute of play, so a crash loses at most a minute of coins.</summary>
public sealed class AutoSaveTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-autosave-" + Guid.NewGuid().ToString("N"));
    private readonly GameFixture m_game;

    public AutoSaveTests()
    {
        Directory.CreateDirectory(m_folder);
        m_game = new GameFixture(new FilePreferencesStore(m_folder));
    }

    public void Dispose()
    {
        m_game.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Opens a new store for every read, so the value comes from the files and not from the running
    /// game's memory.
    /// </summary>
    private long CoinsOnDisk => SaveFaultTests.ReadCoins(new FilePreferencesStore(m_folder));

    [Fact]
    public void Coins_reach_the_disk_a_minute_after_the_last_save_and_not_before_and_slow_motion_does_not_stretch_the_minute()
    {
        m_game.Frames(2);
        SimpleBank.Instance!.AddMoney(777);
        Time.TimeScale = 0.25f;
        // Counting 60 frames to a second, this is 3,540 frames or 59 seconds, and the 70 frames
        // that follow pass the minute. At a time scale of 0.25 a timer on scaled time would have
        // reached only about 15 seconds.
        m_game.Host.StepFrames((int)(59f * 60f));
        Assert.True(CoinsOnDisk < 777, "saved before the minute was up");
        m_game.Host.StepFrames(70);
        Assert.True(CoinsOnDisk >= 777, "not saved once the minute was up");
    }

    [Fact]
    public void A_crash_after_minutes_of_tapping_loses_at_most_the_last_minute_of_coins()
    {
        var bot = new TapBot(m_game.Host, 5f, UpgradeStrategy.Cheapest, buys: false);
        var coinsAtSecond = new List<long>();
        for (int second = 0; second < 200; second++)
        {
            bot.Play(1f, 0.05f);
            coinsAtSecond.Add(SimpleBank.Instance!.Money);
        }

        // The process dies here: no pause, no quit, only what autosave wrote.
        Assert.True(CoinsOnDisk >= coinsAtSecond[200 - 61], $"{CoinsOnDisk} coins on disk, {coinsAtSecond[200 - 61]} a minute before the crash");
    }
}
