/*
 * Follows the fresh start from its offer through the confirming second press to the bonus it
 * leaves, in a running game. StartAt writes progress into the save and restarts so that the game
 * loads it; BeatOpponent then wins one round and reports the coins paid. Tests reach the card
 * through the automatic offer, the settings row or FreshStartPopUp.Show, and compare the bank,
 * upgrades, opponent number and FreshStart before and after. The rest cover stored bonuses out of
 * range, faulty designer data and an older save. Game state is reached through static instances,
 * so it must be read again after a restart.
 */
using Platform.Storage;
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBCore.Utils;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Restart;

/// <summary>The fresh start: offered once after opponent 15 first falls, taken only on a second press, and a bonus that stays.</summary>
public sealed class FreshStartTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps runs apart. Only the old-save test creates the
    /// folder, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "tugofwar-fresh-start-" + Guid.NewGuid().ToString("N"));
    private GameFixture m_game = new();

    public void Dispose()
    {
        // The game goes before the folder, because in the old-save test its preferences store
        // works on a file in there.
        m_game.Dispose();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    /// <summary>
    /// Null while no card is up, which the tests use to tell that it has closed or was never
    /// offered.
    /// </summary>
    private static FreshStartPopUp? Card => FreshStartPopUp.Current;

    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    private static IReadOnlyList<OpponentData.Entry> Opponents => OpponentData.Load().Opponents;

    /// <summary>A game at an opponent (counted from 1 across passes), started again so that opponent is on the rope.</summary>
    private void StartAt(int opponent, Action? more = null)
    {
        // Splits the running number into an index within a pass and a count of passes. With 15
        // opponents in a pass, opponent 21 becomes index 20 % 15 = 5 in loop 20 / 15 = 1.
        int perLoop = Opponents.Count;
        GameProgressManager.Instance!.SetLevel((opponent - 1) % perLoop);
        Tobrin.SetInt(BucketGameplay.PLAYER_LOOP, (opponent - 1) / perLoop);
        // Runs before the restart, so whatever it stores is part of the save that the new game
        // reads.
        more?.Invoke();
        m_game = m_game.Restart();
        m_game.Frames(10);
    }

    /// <summary>Brings the opponent on the rope down with one pull, then waits for the next one on the rope.</summary>
    private int BeatOpponent()
    {
        // Stays -1 if no reward is announced, which cannot be mistaken for a reward of 0.
        int reward = -1;
        void Paid(int coins) => reward = coins;
        // The event is static and outlives this call, so the handler is taken off again below;
        // otherwise handlers would pile up with each win.
        GameplayEvents.ShowLevelComplete += Paid;
        var fallen = m_game.Opponent;
        // Lowering the opponent's health lets an ordinary pull win while the player's strength,
        // which several tests compare, is left alone.
        fallen.m_currentHealth = 0.5f;
        m_game.TapPlayField();
        // The swap is recognised by a different object on the rope, so it works even if the
        // newcomer shares a name or health with the fallen one.
        m_game.Until(() => !ReferenceEquals(m_game.Tug.m_opponent, fallen), "the next opponent");
        m_game.Seconds(0.2f);
        GameplayEvents.ShowLevelComplete -= Paid;
        return reward;
    }

    [Fact]
    public void The_card_offers_itself_once_after_opponent_15_first_falls_after_the_versus_card_and_not_now_keeps_the_game()
    {
        // The coins and the strength upgrade give the card something to list as lost.
        StartAt(15, () =>
        {
            SimpleBank.Instance!.AddMoney(5000);
            Upgrades.Upgrade(ProjectUpgrades.STRENGTH);
        });
        BeatOpponent();
        // With the 0.2 s already waited in BeatOpponent this stops 0.2 s short of OFFER_DELAY
        // after the swap, and the next wait ends 0.3 s past it. The card must therefore appear
        // between the two.
        m_game.Seconds(FreshStartOffer.OFFER_DELAY - 0.4f);
        Assert.Null(Card);
        m_game.Seconds(0.5f);
        var card = Card!;
        Assert.NotNull(card);
        Assert.True(FreshStart.Offered);
        Assert.Equal("You have beaten 15 opponents!", card.m_headline!.Text);
        Assert.Equal(FreshStartPopUp.Multiplier(FreshStart.Data.BonusFor(15)), card.m_bonus!.Text);
        Assert.Contains("coins", card.m_lost!.Text, StringComparison.Ordinal);
        // The card counts upgrade levels from 1: the single upgrade bought above is level 1 to the
        // manager and "Strength 2" here.
        Assert.Contains("Strength 2", card.m_lost.Text, StringComparison.Ordinal);
        Assert.True(card.m_startButton!.Interactable);

        long coins = SimpleBank.Instance!.Money;
        card.OnNotNowPressed();
        m_game.Seconds(1f);
        Assert.Null(Card);
        Assert.Equal(1, Upgrades.GetLevel(ProjectUpgrades.STRENGTH));
        // At least, not exactly, the same amount: the match may pay a little while the card
        // closes.
        Assert.True(SimpleBank.Instance!.Money >= coins);
        Assert.Equal(16, OpponentNumber.Current(Opponents.Count));
        Assert.Equal(1f, FreshStart.Bonus);

        // Declined, it never comes back by itself.
        BeatOpponent();
        m_game.Seconds(FreshStartOffer.OFFER_DELAY + 2f);
        Assert.Null(Card);
    }

    [Fact]
    public void Taking_it_clears_coins_upgrades_and_opponents_keeps_the_level_and_multiplies_strength_and_rewards_for_good()
    {
        // Being at opponent 21 means 20 are beaten, hence BonusFor(20) below.
        StartAt(21, () =>
        {
            SimpleBank.Instance!.AddMoney(9999);
            Upgrades.Upgrade(ProjectUpgrades.STRENGTH);
            Upgrades.Upgrade(ProjectUpgrades.STAMINA);
            Upgrades.Upgrade(ProjectUpgrades.OFFLINE_EARNINGS);
            Tobrin.SetInt(BucketGameplay.PLAYER_LEVEL, 7);
        });
        float bonus = FreshStart.Data.BonusFor(20);
        // With a bonus of exactly 1 the products checked below would hold even if the bonus were
        // never applied.
        Assert.True(bonus > 1f);
        var card = FreshStartPopUp.Show()!;
        m_game.Frames(2);
        Assert.Equal(FreshStartPopUp.Multiplier(bonus), card.m_bonus!.Text);

        // The first press only changes the caption and sets Confirming; the coins are still there
        // until the second.
        card.OnStartPressed();
        Assert.True(card.Confirming);
        Assert.Equal("SURE? TAP AGAIN", card.m_startCaption!.Text);
        Assert.NotEqual(0, SimpleBank.Instance!.Money);
        var statistics = EngineObject.FindObjectOfType<PlayStatistics>()!;
        // Read between the two presses, so that the comparison afterwards covers just the act of
        // giving the coins up.
        long spent = statistics.CoinsSpent;
        card.OnStartPressed();
        m_game.Seconds(1f);

        Assert.Null(Card);
        // The coins given up are not counted as spent.
        Assert.Equal(spent, statistics.CoinsSpent);
        Assert.Equal(0, Upgrades.GetLevel(ProjectUpgrades.STRENGTH));
        Assert.Equal(0, Upgrades.GetLevel(ProjectUpgrades.STAMINA));
        Assert.Equal(0, Upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));
        Assert.Equal(1, OpponentNumber.Current(Opponents.Count));
        Assert.Equal(7, Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 0));
        Assert.Equal(bonus, FreshStart.Bonus);
        Assert.Equal(1, FreshStart.Count);
        // There has been no restart since the press, so the running match itself must have put the
        // first opponent back and worked out the player's strength anew.
        Assert.Equal(Opponents[0].MaxHealth, m_game.Opponent.m_maxHealth);
        Assert.Equal(Upgrades.GetValue(ProjectUpgrades.STRENGTH, 0) * bonus, m_game.Player.m_strength);
        // The player starts over with full stamina.
        Assert.Equal(m_game.Player.m_stanima, m_game.Player.m_currentStanima);
        Assert.True(EngineObject.FindObjectOfType<FreshStartBadge>()!.m_badge!.ActiveSelf);

        // Coins come in again with the bonus: the first opponent's reward, rounded to the nearest coin.
        Assert.InRange(SimpleBank.Instance!.Money, 0, 10);
        // Halves round away from zero: a reward of 10 at a bonus of 1.25 is 12.5 and pays 13,
        // where Math.Round by default would give 12.
        Assert.Equal((int)Math.Round(Opponents[0].Reward * (double)bonus, MidpointRounding.AwayFromZero), BeatOpponent());

        // A save with a fresh start in it carries to another machine as a code like any other.
        var save = Umbrella.Instance.Core!.GetSaveData()!;
        // TryRead returns null when it accepts the code, so the limits in GameData must leave room
        // for the fresh start's values.
        Assert.Null(SaveCode.TryRead(SaveCode.Export(save), save, GameData.SaveCodeLimits(), out _));

        // After a restart the bonus can only come from the save, for the strength as well as for
        // the badge.
        m_game = m_game.Restart();
        m_game.Frames(10);
        Assert.Equal(Upgrades.GetValue(ProjectUpgrades.STRENGTH, 0) * bonus, m_game.Player.m_strength);
        Assert.Equal(FreshStartPopUp.Multiplier(bonus), EngineObject.FindObjectOfType<FreshStartBadge>()!.m_caption!.Text);
    }

    /// <summary>
    /// Key.None stands for pressing the card's "not now" button; any other key is pressed on the
    /// host.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void One_press_only_asks_the_question_lapses_and_not_now_or_the_back_key_give_nothing_up(Key back)
    {
        StartAt(20, () =>
        {
            SimpleBank.Instance!.AddMoney(777);
            Upgrades.Upgrade(ProjectUpgrades.STAMINA);
        });
        long coins = SimpleBank.Instance!.Money;

        var card = FreshStartPopUp.Show()!;
        m_game.Frames(2);
        card.OnStartPressed();
        // Waiting past CONFIRM_SECONDS must return the card to its first state, so that a later
        // press asks again instead of taking the fresh start.
        m_game.Seconds(FreshStartPopUp.CONFIRM_SECONDS + 0.2f);
        Assert.False(card.Confirming);
        Assert.Equal("START FRESH", card.m_startCaption!.Text);
        if (back == Key.None)
        {
            card.OnNotNowPressed();
        }
        else
        {
            m_game.Host.PressKey(back);
        }

        m_game.Seconds(1f);
        Assert.Null(Card);
        // The back key is used up by the card and must not also close the game.
        Assert.False(m_game.Host.Quit);
        // The game went on under the card: only its small rewards came in.
        Assert.InRange(SimpleBank.Instance!.Money, coins, coins + 10);
        Assert.Equal(1, Upgrades.GetLevel(ProjectUpgrades.STAMINA));
        Assert.Equal(20, OpponentNumber.Current(Opponents.Count));
        Assert.Equal((1f, 0), (FreshStart.Bonus, FreshStart.Count));
    }

    [Fact]
    public void Before_opponent_15_the_settings_open_a_card_that_says_so_and_cannot_be_taken()
    {
        m_game.Frames(10);
        SimpleBank.Instance!.AddMoney(500);
        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        m_game.Seconds(1f);
        var row = SceneObject.Find("Fresh Start Row")!.GetComponent<Button>()!;
        m_game.Press(row);
        m_game.Seconds(1f);

        var card = Card!;
        Assert.NotNull(card);
        // The settings were opened first, so a count of one shows that they have made way for the
        // card.
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        Assert.Equal("Not yet: beat opponent 15 first", card.m_status!.Text);
        Assert.False(card.m_startButton!.Interactable);
        // Called directly, past the disabled button, and twice, which would confirm an available
        // fresh start. The refusal must therefore not rest on the button alone.
        card.OnStartPressed();
        card.OnStartPressed();
        m_game.Frames(2);
        Assert.InRange(SimpleBank.Instance!.Money, 500, 510);
        Assert.Equal((1, 1f, 0), (OpponentNumber.Current(Opponents.Count), FreshStart.Bonus, FreshStart.Count));
    }

    [Fact]
    public void A_later_fresh_start_raises_the_bonus_only_once_the_run_has_gone_further_than_the_one_before()
    {
        // A first fresh start after 20 opponents; this run has beaten 17.
        float held = FreshStart.Data.BonusFor(20);
        // Opponent 18 means 17 beaten, fewer than the 20 that earned the held bonus.
        StartAt(18, () =>
        {
            Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, held);
            Tobrin.SetInt(BucketGameplay.FRESH_START_COUNT, 1);
        });
        Assert.False(FreshStart.CanTake);
        var card = FreshStartPopUp.Show()!;
        m_game.Frames(2);
        // The card shows the bonus already held, not the smaller one that 17 opponents would give.
        Assert.Equal(FreshStartPopUp.Multiplier(held), card.m_bonus!.Text);
        Assert.Equal("Your bonus now: " + FreshStartPopUp.Multiplier(held), card.m_bonusNow!.Text);
        Assert.Equal("Beat more opponents than before to raise your bonus", card.m_status!.Text);
        card.OnNotNowPressed();
        m_game.Seconds(1f);

        // The held bonus and the count of 1 are still in the save; only the progress moves on, to
        // 25 beaten.
        StartAt(26);
        Assert.True(FreshStart.CanTake);
        Assert.True(FreshStart.Take());
        // The new bonus replaces the held one; the two are neither added nor multiplied.
        Assert.Equal(FreshStart.Data.BonusFor(25), FreshStart.Bonus);
        Assert.True(FreshStart.Bonus > held);
        Assert.Equal(2, FreshStart.Count);
    }

    [Fact]
    public void A_saved_bonus_outside_its_range_reads_as_the_nearest_it_can_be_and_one_of_another_type_as_none()
    {
        m_game.Frames(5);
        float max = FreshStart.Data.MaxBonus;
        // Each case overwrites the same key, so the order matters only for the last one, which
        // leaves a bonus of 1 for the checks after the loop. NaN is listed because it fails every
        // comparison and a plain range check can let it through.
        var cases = new (Action Store, float Reads)[]
        {
            (() => Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, float.NaN), 1f),
            (() => Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, 0.25f), 1f),
            (() => Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, -3f), 1f),
            (() => Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, 1e9f), max),
            (() => Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, float.PositiveInfinity), max),
            (() => Tobrin.SetString(BucketGameplay.FRESH_START_BONUS, "plenty"), 1f),
        };
        foreach (var (store, reads) in cases)
        {
            store();
            Assert.Equal(reads, FreshStart.Bonus);
            // Coins follows the bonus as read, not as stored: a saved 0.25 reads as 1, so 100
            // coins stay 100.
            Assert.Equal((long)Math.Round(100 * (double)reads), FreshStart.Coins(100L));
        }

        Tobrin.SetInt(BucketGameplay.FRESH_START_COUNT, -5);
        Assert.Equal(0, FreshStart.Count);
        // At a bonus of 1 the largest long must come back whole. Converted to double it becomes
        // 2^63, one more than a long can hold.
        Assert.Equal(long.MaxValue, FreshStart.Coins(long.MaxValue));
    }

    /// <summary>
    /// Each row breaks one field and leaves the others valid, by range, by absence or by type, so
    /// the field named in the message can only be that one.
    /// </summary>
    [Theory]
    [InlineData("{\"unlockOpponent\": 0, \"bonusPerOpponent\": 0.01, \"maxBonus\": 2}", "unlockOpponent")]
    [InlineData("{\"unlockOpponent\": 15, \"bonusPerOpponent\": -0.01, \"maxBonus\": 2}", "bonusPerOpponent")]
    [InlineData("{\"unlockOpponent\": 15, \"bonusPerOpponent\": 0.01, \"maxBonus\": 0.5}", "maxBonus")]
    [InlineData("{\"unlockOpponent\": 15, \"maxBonus\": 2}", "bonusPerOpponent")]
    [InlineData("{\"unlockOpponent\": \"many\", \"bonusPerOpponent\": 0.01, \"maxBonus\": 2}", "unlockOpponent")]
    public void Designer_data_out_of_range_or_missing_is_refused_naming_the_file_and_the_field(string json, string field)
    {
        var error = Assert.Throws<DataAssetException>(() => FreshStartData.FromFile(DataAssetFile.Parse("FreshStart.json", json)));
        Assert.Contains("FreshStart.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_written_before_the_fresh_start_existed_loads_unchanged_and_plays_without_a_bonus_until_the_offer()
    {
        // The old save is copied in under the name the store reads, before the store is created on
        // that folder.
        Directory.CreateDirectory(m_folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Restart", "Fixtures", "main-513b1a5-second-pass.dat"), Path.Combine(m_folder, "preferences.dat"));
        // The field already holds a game on its default store; it is closed before another one
        // takes its place.
        m_game.Dispose();
        m_game = new GameFixture(new FilePreferencesStore(m_folder));
        m_game.Frames(10);

        Assert.Equal(123456, SimpleBank.Instance!.Money);
        Assert.Equal((7, 4, 1), (Upgrades.GetLevel(ProjectUpgrades.STRENGTH), Upgrades.GetLevel(ProjectUpgrades.STAMINA), Upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS)));
        Assert.Equal(4, Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 0));
        Assert.Equal(40f, Tobrin.GetFloat(BucketGameplay.PLAYER_XP, 0f));
        Assert.Equal(19, OpponentNumber.Current(Opponents.Count));
        Assert.Equal(1f, FreshStart.Bonus);
        // The upgrade's value with no factor applied: a save without a bonus must not change the
        // player's strength.
        Assert.Equal(Upgrades.GetValue(ProjectUpgrades.STRENGTH, -1), m_game.Player.m_strength);
        Assert.False(EngineObject.FindObjectOfType<FreshStartBadge>()!.m_badge!.ActiveSelf);
        Assert.Null(Card);

        // The opponent's reward exactly as the designers set it; the offer the save never had comes after it.
        Assert.Equal(Opponents[3].Reward, BeatOpponent());
        // Opponent 15 fell long before in this save, yet the offer was never made, so the next win
        // brings it. That win makes 19 beaten, which the card's bonus reflects.
        m_game.Seconds(FreshStartOffer.OFFER_DELAY + 0.5f);
        Assert.NotNull(Card);
        Assert.Equal(FreshStartPopUp.Multiplier(FreshStart.Data.BonusFor(19)), Card!.m_bonus!.Text);
    }
}
