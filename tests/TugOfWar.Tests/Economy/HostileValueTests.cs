/*
 * Puts values at or past the ends of their ranges, or of another type, into coins, resources,
 * upgrades and progress, and checks the value read, the value stored and the lines logged. Tests
 * on single managers run in an EconomyScope; tests that need a restart write into the save of one
 * GameFixture and examine the fixture that Restart returns. The order matters: a bad saved value
 * goes in before the upgrade is registered or the game restarts, since those steps come before the
 * reads being checked. A log sink lives as long as each test object and holds the lines the tests
 * count.
 */
using Platform.Diagnostics;
using TBCore;
using TBCore.SaveData;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Economy;

/// <summary>What a tampered save or a very long game puts into the sums: they stop at their limits, never wrap.</summary>
public sealed class HostileValueTests : IDisposable
{
    /// <summary>
    /// The stored key is this prefix joined directly to the upgrade's id, so strength is kept under
    /// 'upgrade_manager_upgradestrength'. SetInt takes the two parts separately; writes straight to
    /// the bucket must join them.
    /// </summary>
    private const string UPGRADE_KEY = "upgrade_manager_upgrade";
    private readonly CapturingLogSink m_log = new();

    public HostileValueTests() => Log.AddSink(m_log);

    /// <summary>
    /// Log is static while xUnit makes a new test object for each case, so a sink left in place
    /// would go on collecting lines from later tests.
    /// </summary>
    public void Dispose() => Log.RemoveSink(m_log);

    /// <summary>An upgrade like the game's offline one: capped at level 40.</summary>
    private static UpgradeData Upgrade(bool capped = true)
    {
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { exponential = true, initialValue = 100, increaseValue = 1.5f });
        data.SetUpgradeValueObject(new UpgradeValue { exponential = true, initialValue = 5f, increaseValue = 1.5f });
        // With capped false, maxLevel is still 40 but isCapped is off, which lets the tests at
        // int.MaxValue reach levels the cap would otherwise cut down.
        data.SetUpgradeLevelCapObject(new UpgradeLevelCap { isCapped = capped, maxLevel = 40 });
        return data;
    }

    private List<(LogLevel Level, string Message)> LinesAbout(string what) =>
        m_log.Lines.Where(line => line.Message.Contains(what, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The second row has room for only 5 more, so adding 10 ends at long.MaxValue. The last row
    /// shows that a balance at the top is not stuck there: adding -1 still lowers it by one.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 1, long.MaxValue)]
    [InlineData(long.MaxValue - 5, 10, long.MaxValue)]
    [InlineData(long.MinValue, -1, long.MinValue)]
    [InlineData(long.MaxValue, -1, long.MaxValue - 1)]
    public void Coins_and_resources_stop_at_the_ends_of_their_range_and_that_is_what_is_saved(long balance, long add, long expected)
    {
        using var scope = new EconomyScope();
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(balance);
        bank.AddMoney(add);
        Assert.Equal(expected, bank.Money);
        Assert.Equal(expected, Tobrin.GetLong("simple_bank_money", 0));

        var resources = ResourcesManager.Instance!;
        resources.OverrideValue("gems", balance);
        resources.Add("gems", add);
        Assert.Equal(expected, resources.GetResource("gems"));
    }

    [Fact]
    public void A_negative_price_at_the_top_of_the_range_leaves_the_balance_at_the_top()
    {
        using var scope = new EconomyScope();
        var bank = SimpleBank.Instance!;
        bank.OverrideMoney(long.MaxValue);
        // Taking away -10 amounts to adding 10, for which long.MaxValue has no room. The purchase
        // still reports success.
        Assert.True(bank.Purchase(-10));
        Assert.Equal(long.MaxValue, bank.Money);
    }

    [Theory]
    [InlineData(100, 40)]
    [InlineData(-120, 0)]
    [InlineData(int.MaxValue, 40)]
    [InlineData(12, 12)]
    public void A_saved_level_outside_0_and_the_cap_is_read_within_them(int saved, int read)
    {
        using var scope = new EconomyScope();
        scope.SaveData.SetInt(UPGRADE_KEY, ProjectUpgrades.OFFLINE_EARNINGS, saved);
        UpgradeManager.Instance!.Register(ProjectUpgrades.OFFLINE_EARNINGS, Upgrade());

        Assert.Equal(read, UpgradeManager.Instance!.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));
        // A corrected level must be logged exactly once and a level inside the range not at all:
        // saved 100 reads as 40 with one line, saved 12 reads as 12 with none.
        Assert.Equal(saved == read ? 0 : 1, LinesAbout("\"offline\" has the saved level " + saved).Count);
    }

    [Fact]
    public void A_saved_level_of_the_wrong_type_is_said_once_and_read_as_the_default_and_registration_goes_on()
    {
        using var scope = new EconomyScope();
        BucketBase bucket = scope.SaveData.GetBucketForKey(UPGRADE_KEY)!;
        // SetValue on the bucket stores the object as given, which is how a text and a float get
        // to where a whole number is expected.
        bucket.SetValue(UPGRADE_KEY + ProjectUpgrades.STRENGTH, "3");
        bucket.SetValue(UPGRADE_KEY + ProjectUpgrades.STAMINA, 2.5f);
        scope.SaveData.SetInt(UPGRADE_KEY, ProjectUpgrades.OFFLINE_EARNINGS, 4);
        var upgrades = UpgradeManager.Instance!;

        // Strength gets a default of 1 and stamina none, so the results 1 and 0 show that the
        // defaults are used and not the stored "3" or 2.5. Offline comes last to show that two bad
        // values before it do not stop a good one from being read.
        upgrades.Register(ProjectUpgrades.STRENGTH, Upgrade(capped: false), defaultLevel: 1);
        upgrades.Register(ProjectUpgrades.STAMINA, Upgrade(capped: false));
        upgrades.Register(ProjectUpgrades.OFFLINE_EARNINGS, Upgrade());

        Assert.Equal((1, 0, 4), (upgrades.GetLevel(ProjectUpgrades.STRENGTH), upgrades.GetLevel(ProjectUpgrades.STAMINA), upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS)));
        var strength = Assert.Single(LinesAbout("Upgrade \"strength\""));
        Assert.Equal(LogLevel.Error, strength.Level);
        Assert.Contains("'upgrade_manager_upgradestrength' is a text", strength.Message);
        Assert.Single(LinesAbout("Upgrade \"stamina\""));
    }

    [Fact]
    public void A_level_bought_at_the_top_of_the_range_stays_there()
    {
        using var scope = new EconomyScope();
        scope.SaveData.SetInt(UPGRADE_KEY, ProjectUpgrades.STRENGTH, int.MaxValue);
        var upgrades = UpgradeManager.Instance!;
        upgrades.Register(ProjectUpgrades.STRENGTH, Upgrade(capped: false));
        // One more than int.MaxValue would wrap to a negative level. The upgrade is uncapped, so
        // it is not the level cap that holds the value here.
        upgrades.Upgrade(ProjectUpgrades.STRENGTH);
        Assert.Equal(int.MaxValue, upgrades.GetLevel(ProjectUpgrades.STRENGTH));
        Assert.Equal(int.MaxValue, Tobrin.GetInt(UPGRADE_KEY, 0, ProjectUpgrades.STRENGTH));
    }

    [Fact]
    public void A_linear_curve_at_a_huge_level_stops_at_the_limit_instead_of_turning_negative()
    {
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 10, increaseValue = 3f });
        data.SetUpgradeValueObject(new UpgradeValue { initialValue = 1f, increaseValue = 3f });
        // A linear curve is the initial value plus level times increase: level 4 costs 10 + 12 =
        // 22. At int.MaxValue the product passes the int range and is held at int.MaxValue before
        // the initial value is added, hence a long sum of 10 + 2147483647.
        Assert.Equal(10L + int.MaxValue, data.GetCost(int.MaxValue));
        Assert.Equal(1f + int.MaxValue, data.GetValue(int.MaxValue));
        Assert.Equal(10L + (4 * 3), data.GetCost(4));
    }

    [Fact]
    public void The_passive_reward_of_a_tampered_offline_level_is_the_capped_levels_reward()
    {
        using var first = new GameFixture();
        first.Frames(2);
        Tobrin.SetInt(UPGRADE_KEY, int.MaxValue, ProjectUpgrades.OFFLINE_EARNINGS);
        using var game = first.Restart();
        game.Frames(2);
        int cap = 0;
        // The cap is looked up in the shipped asset, so the expected level follows the data. The
        // loop relies on that asset having a cap.
        while (!Resources.Load<UpgradeData>(GameData.OFFLINE).IsAtLevelCap(cap))
        {
            cap++;
        }

        Assert.Equal(cap, UpgradeManager.Instance!.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));

        // The balance is read after the restart and the wait ends at the first change, so the
        // difference is one single reward. It is one coin more than the level: a cap of 40 would
        // pay 41.
        long before = SimpleBank.Instance!.Money;
        game.Until(() => SimpleBank.Instance!.Money != before, "a passive reward");
        Assert.Equal(cap + 1, SimpleBank.Instance!.Money - before);
    }

    [Fact]
    public void Coins_saved_as_another_type_are_said_once_naming_the_key_with_what_was_stored()
    {
        using var scope = new EconomyScope();
        // The two rows fall back differently: a stored integer, where decimal text is expected,
        // gives the caller's default of 7, while text that does not parse gives 0 and ignores that
        // default.
        foreach (var (stored, reads, says) in new (object? Stored, long Reads, string Says)[]
        {
            (1234, 7, "is a 32-bit integer (1234), not a 64-bit integer's decimal text; it reads as 7."),
            ("12,345", 0, "is the text \"12,345\", not a 64-bit integer; it reads as 0."),
        })
        {
            // Both rounds share one sink and log about the same key, so without this the second
            // round would find two lines.
            m_log.Clear();
            var manager = new SaveDataManager();
            manager.Initialise(new ProjectSaveDataInterface());
            manager.GetBucketForKey(BucketGameplaySubmodule.SIMPLE_BANK_MONEY)!.SetValue(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, stored);

            Assert.Equal(reads, manager.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 7));
            // The repeated read must return the same value without adding a second line.
            Assert.Equal(reads, manager.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, null, 7));
            var line = Assert.Single(LinesAbout("'simple_bank_money'"));
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.EndsWith(says, line.Message);
        }
    }

    // Key, sub-key, what a tampered save holds there, what the one warning says, the opponent the game starts at (-1: the last).
    public static TheoryData<string, string, object, string, int> TamperedValues => new()
    {
        { "progress_manager_level", "", -3, "'progress_manager_level' is -3, outside 0 to ", 0 },
        { "progress_manager_level", "", int.MaxValue, "'progress_manager_level' is 2147483647, outside 0 to ", -1 },
        { "progress_manager_level", "", "4", "'progress_manager_level' is a text", 0 },
        { "PLAYER_LEVEL", "", "12", "'PLAYER_LEVEL' is a text", 0 },
        { "PLAYER_XP", "", new List<object?> { 1 }, "'PLAYER_XP' is a list", 0 },
        { UPGRADE_KEY, ProjectUpgrades.STRENGTH, int.MaxValue, "\"strength\" has the saved level 2147483647", 0 },
        { UPGRADE_KEY, ProjectUpgrades.STAMINA, -8, "\"stamina\" has the saved level -8", 0 },
    };

    [Theory]
    [MemberData(nameof(TamperedValues))]
    public void A_saved_value_out_of_range_or_of_another_type_is_said_once_in_a_warning_and_the_game_plays_on(string key, string subKey, object stored, string says, int opponent)
    {
        // As the program runs: a callback that throws is logged and the frame goes on.
        var shipped = GameIdentity.Headless with { ExceptionPolicy = Platform.CallbackExceptionPolicy.LogAndContinue };
        using var first = new GameFixture(device: shipped);
        first.Frames(2);
        Bootstrap.Instance!.SaveDataManager!.GetBucketForKey(key)!.SetValue(key + subKey, stored);
        // Drops the lines of the first run, so that what is counted below comes from the restart
        // and the two seconds of play.
        m_log.Clear();

        using var game = first.Restart();
        game.Seconds(2f);

        // Counts every line that is not Info, not just those about the key, so any further warning
        // or error also fails the case.
        var said = Assert.Single(m_log.Lines, line => line.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains(says, said.Message);
        Assert.DoesNotContain('\n', said.Message);
        // The list length is only known once the game runs, so the table marks the last opponent
        // with -1, which becomes Count - 1 here.
        int last = game.Tug.m_opponentList.Count - 1;
        Assert.Equal(opponent < 0 ? last : opponent, GameProgressManager.Level);
    }

    [Fact]
    public void The_last_opponent_read_from_a_level_past_the_list_falls_to_the_first_of_the_next_pass()
    {
        using var first = new GameFixture();
        first.Frames(2);
        Tobrin.SetInt("progress_manager_level", int.MaxValue);
        using var game = first.Restart();
        game.Frames(10);
        // With 1 health left a single tap is enough to win, and the seconds that follow let the
        // game move on to the next opponent.
        game.Opponent.m_currentHealth = 1f;
        game.TapPlayField();
        game.Seconds(4f);

        // The saved level was read as the last opponent, so the win leads back to index 0 and the
        // count of passes goes from 0 to 1.
        Assert.Equal(0, GameProgressManager.Level);
        Assert.Equal(1, Tobrin.GetInt("PLAYER_LOOP", 0));
    }
}
