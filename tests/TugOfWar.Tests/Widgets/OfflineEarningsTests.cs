/*
 * Plays the whole game through absences and checks what the offline earnings pop-up offers and
 * pays. Time away is simulated either by pausing, moving the clock and resuming, or by restarting
 * the game with an absence. A few frames must then run before the offer is looked up. Amounts are
 * compared with the upgrade's current rate instead of fixed numbers, so they follow the upgrade
 * data. The final theory configures a pop-up on its own to pin the arithmetic.
 */
using TBCore.UI;
using TBGameplay;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Widgets;

public sealed class OfflineEarningsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart returns the fixture to use from then on; a test must store it
    /// here so that Dispose releases the current game.
    /// </summary>
    private GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    private static OfflineEarningsPopUp? Offered => EngineObject.FindObjectOfType<OfflineEarningsPopUp>();

    /// <summary>
    /// Coins per minute away, cut to a whole number before it is multiplied, as the pop-up does it.
    /// </summary>
    private static int Rate => (int)UpgradeManager.Instance!.GetValue(ProjectUpgrades.OFFLINE_EARNINGS);

    /// <summary>Sends the game to the background for a while and brings it back.</summary>
    private void Away(TimeSpan time)
    {
        m_game.Host.Pause();
        // The clock moves between pause and resume, so the whole span counts as time in the
        // background.
        m_game.AdvanceClock(time);
        m_game.Host.Resume();
        m_game.Frames(3);
    }

    /// <summary>
    /// Exactly 60 seconds offers nothing, while 61 pays one minute and 119 still pays one. Three
    /// hours would be 180 minutes but is capped at 120.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(61, 1)]
    [InlineData(119, 1)]
    [InlineData(3 * 3600, 120)]
    public void A_return_pays_whole_minutes_away_up_to_two_hours(int seconds, int minutes)
    {
        m_game.Frames(3);
        Away(TimeSpan.FromSeconds(seconds));
        Assert.Equal(minutes > 0, OfflineEarningsPopUp.IsShowing());
        if (minutes > 0)
        {
            Assert.Equal(Rate * minutes, Offered!.Amount);
        }
    }

    [Fact]
    public void A_clock_set_back_offers_nothing()
    {
        m_game.Frames(3);
        // A negative absence puts the clock three hours behind the moment the game was left.
        m_game = m_game.Restart(away: TimeSpan.FromHours(-3));
        m_game.Frames(3);
        Assert.Null(Offered);
        Assert.False(OfflineEarningsPopUp.IsShowing());
    }

    [Fact]
    public void Returning_while_the_offer_is_open_opens_no_second_one()
    {
        m_game.Frames(3);
        Away(TimeSpan.FromMinutes(5));
        var first = Offered;
        Away(TimeSpan.FromMinutes(30));
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        Assert.Same(first, Offered);
        // The second absence of 30 minutes neither replaces nor enlarges the open offer, which
        // stays at five minutes.
        Assert.Equal(Rate * 5, first!.Amount);
    }

    [Fact]
    public void Closing_the_offer_without_collecting_pays_nothing_and_a_later_return_offers_again()
    {
        m_game.Frames(3);
        Away(TimeSpan.FromMinutes(5));
        long coins = SimpleBank.Instance!.Money;
        Offered!.Close();
        m_game.Seconds(1f);
        Assert.Null(Offered);
        Assert.False(OfflineEarningsPopUp.IsShowing());
        Assert.Equal(coins, SimpleBank.Instance!.Money);

        Away(TimeSpan.FromMinutes(2));
        // Two minutes and not seven: an offer closed without collecting is dropped, not carried
        // over.
        Assert.Equal(Rate * 2, Offered!.Amount);
    }

    [Fact]
    public void Quitting_with_the_offer_open_keeps_it_for_the_next_start_and_the_time_away_after_adds_to_it()
    {
        m_game.Frames(3);
        m_game = m_game.Restart(away: TimeSpan.FromMinutes(10));
        m_game.Frames(3);
        Assert.Equal(Rate * 10, Offered!.Amount);
        long coins = SimpleBank.Instance!.Money;

        // With no time away, the uncollected ten minutes must come back unchanged. The next
        // restart adds five, giving fifteen, and the balance stays untouched until the offer is
        // collected.
        m_game = m_game.Restart();
        m_game.Frames(3);
        Assert.Equal(Rate * 10, Offered!.Amount);
        m_game = m_game.Restart(away: TimeSpan.FromMinutes(5));
        m_game.Frames(3);
        Assert.Equal(Rate * 15, Offered!.Amount);
        Assert.Equal(coins, SimpleBank.Instance!.Money);

        // Once collected it is gone for good, and a second press on the way out pays nothing more.
        var offer = Offered;
        offer.OnCollectPressed();
        m_game.Frames(1);
        offer.OnCollectPressed();
        m_game.Seconds(1f);
        Assert.Equal(coins + Rate * 15, SimpleBank.Instance!.Money);
        m_game = m_game.Restart();
        m_game.Frames(3);
        Assert.Null(Offered);
    }

    [Fact]
    public void The_welcome_back_card_states_the_rate_as_the_offline_upgrade_shows_it()
    {
        m_game.Frames(3);
        m_game = m_game.Restart(away: TimeSpan.FromMinutes(10));
        m_game.Frames(3);
        var buttons = new List<UpgradeButton>();
        EngineObject.FindObjectOfType<GameScreen>()!.SceneObject.GetComponentsInChildren(buttons);
        var button = buttons.Single(b => b.m_type == ProjectUpgrades.OFFLINE_EARNINGS);
        string rate = button.m_value!.Text;
        Assert.NotEmpty(rate);
        // The expected text is taken from the upgrade button, so the card and the button cannot
        // drift apart in how they write the rate.
        Assert.Equal("Away 10m at " + rate, Offered!.m_awayUI!.Text);
    }

    /// <summary>
    /// The rate loses its fraction before the multiplication: 2.9 over 120 minutes gives 2 x 120 =
    /// 240, not 348. 59 seconds is no whole minute and gives 0, and a product too large for an int
    /// stops at int.MaxValue instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(61, 2.9f, 2, "$2")]
    [InlineData(7200, 2.9f, 240, "$240")]
    [InlineData(7200, 25f, 3000, "$3,000")]
    [InlineData(59, 10f, 0, "$0")]
    [InlineData(7200, 3e9f, int.MaxValue, "$2,147,483,647")]
    public void The_amount_is_the_whole_rate_times_the_whole_minutes(int time, float rate, int amount, string caption)
    {
        using var culture = new Economy.CultureScope("en-GB");
        var popUp = WidgetKit.Make<OfflineEarningsPopUp>(p => p.m_amountUI = WidgetKit.Text());
        popUp.Configure(time, rate);
        Assert.Equal(amount, popUp.Amount);
        Assert.Equal(caption, popUp.m_amountUI!.Text);
    }
}
