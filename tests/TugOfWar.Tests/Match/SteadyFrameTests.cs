/*
 * Checks that tapping and balance changes allocate no managed memory once warm, and that a tap
 * before the rope is attached does nothing. The allocation tests run the same work beforehand, so
 * first-time costs stay out of the measured windows. The class belongs to a named test collection,
 * whose tests do not run in parallel with one another.
 */
using TBGameplay;

namespace TugOfWar.Tests.Match;

[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameTests : IDisposable
{
    private readonly GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void A_tap_in_the_very_first_frame_before_anyone_is_roped_is_ignored()
    {
        m_game.TapPlayField();
        m_game.Frames(1);
        // Five more frames give a delayed pull time to show; health must still be exactly full.
        m_game.Frames(5);
        Assert.Equal(m_game.Opponent.m_maxHealth, m_game.Opponent.m_currentHealth);
    }

    [Fact]
    public void Tapping_frames_between_coin_rewards_allocate_nothing_once_warm()
    {
        var bot = new TapBot(m_game.Host, tapsPerSecond: 5f, UpgradeStrategy.Cheapest, buys: false);
        bot.Play(5f, 1f / 60f);
        // Coin rewards spawn effects and rewrite captions; this looks at the pulls alone.
        var input = EngineObject.FindObjectOfType<PlayerInput>()!;
        // Puts the coin rewards out of reach of the taps made here; staying one below int.MaxValue
        // leaves room to add 1 without overflow.
        input.COIN_TAP_MIN = input.COIN_TAP_MAX = int.MaxValue - 1;
        input.AWWARD_TIME_INCACTIVE = int.MaxValue;
        // With this much health the opponent does not fall, and free pulls do not tire the player,
        // so the bot's taps go on landing as pulls in the measured time.
        m_game.Opponent.m_maxHealth = m_game.Opponent.m_currentHealth = 1e9f;
        m_game.Player.m_stanimaCostPerTug = 0f;
        bot.Play(20f, 1f / 60f);
        Assert.Equal(0, Allocations.LeastOf(() => bot.Play(10f, 1f / 60f)));
    }

    [Fact]
    public void A_change_of_balance_redraws_the_upgrade_buttons_without_allocating_and_a_purchase_rewrites_their_captions()
    {
        m_game.Frames(10);
        var buttons = new List<UpgradeButton>();
        UI.ScreenManager.Instance!.GetCurrentScreen()!.SceneObject.GetComponentsInChildren(buttons);
        var strength = buttons.Find(b => b.m_type == ProjectUpgrades.STRENGTH)!;
        SimpleBank.Instance!.AddMoney(10_000);
        // Each button is drawn once at the new balance, so the measured calls below find their
        // captions already built.
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].UpdateUI();
        }

        // Each window is a change of balance of its own.
        int balance = 10_000;
        long allocated = Allocations.LeastOf(() =>
        {
            balance++;
            for (int i = 0; i < buttons.Count; i++)
            {
                buttons[i].Bank_MoneyValueChanged(balance);
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(strength.m_button!.Interactable);
        string cost = strength.m_cost!.Text;
        m_game.Press(strength.m_button);
        Assert.Equal("Level 2", strength.m_level!.Text);
        Assert.NotEqual(cost, strength.m_cost.Text);
    }
}
