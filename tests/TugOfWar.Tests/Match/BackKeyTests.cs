/*
 * Plays the real start-up scene and presses Escape with different pop-ups open, checking which one
 * closes, when coins are paid and when the host quits. Each test lets the scene run some frames
 * before it acts, then steps on so that a closing card has time to leave. Restarting swaps in a
 * new fixture on the same store, which shows what was saved.
 */
using Platform.UI;
using TBCore.UI;
using TBGameplay;
using TBUserInterface;

namespace TugOfWar.Tests.Match;

/// <summary>Escape (the phone's back button) closes the pop-up on top; only with none open does it quit, saving.</summary>
public sealed class BackKeyTests : IDisposable
{
    private GameFixture m_game = new();

    public void Dispose()
    {
        // The flag is static and would otherwise stay on for later tests.
        GameOptions.Cheats = false;
        m_game.Dispose();
    }

    private static long Coins => SimpleBank.Instance!.Money;

    private void Escape()
    {
        m_game.Host.PressKey(Key.Escape);
        m_game.Frames(1);
    }

    private void OpenSettings() => m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);

    [Fact]
    public void With_the_settings_open_escape_closes_them_and_only_the_next_press_quits_and_saves()
    {
        m_game.Frames(10);
        SimpleBank.Instance!.AddMoney(1234);
        OpenSettings();
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        Escape();
        // A second press while the card is still leaving is not a quit.
        Escape();
        Assert.False(m_game.Host.Quit);
        m_game.Seconds(1f);
        Assert.Null(EngineObject.FindObjectOfType<PopUpSettings>());
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.False(m_game.Host.Quit);

        long coins = Coins;
        Escape();
        Assert.True(m_game.Host.Quit);
        // Restart disposes the old fixture, so the field must take the new one for Dispose to
        // close the live game. The new game shares only the store, so equal coins prove they were
        // saved.
        m_game = m_game.Restart();
        m_game.Frames(3);
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void Escape_takes_the_pop_ups_from_the_top_and_the_welcome_back_card_pays_when_it_goes()
    {
        m_game.Frames(10);
        // The first run leaves a save behind, and moving the clock on by ten minutes gives the
        // next start something to pay out.
        m_game = m_game.Restart(away: TimeSpan.FromMinutes(10));
        m_game.Frames(10);
        var offer = EngineObject.FindObjectOfType<OfflineEarningsPopUp>()!;
        int amount = offer.Amount;
        Assert.True(amount > 0);
        long coins = Coins;
        // The card's dim layer takes the clicks; the settings open over it from their button's handler.
        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        m_game.Frames(1);
        Assert.Equal(2, PopUpBase.NumPopupsActive());

        Escape();
        m_game.Seconds(1f);
        Assert.Null(EngineObject.FindObjectOfType<PopUpSettings>());
        Assert.False(offer.IsDestroyed);
        // Closing the settings must leave the card below both open and unpaid.
        Assert.Equal(coins, Coins);

        Escape();
        m_game.Seconds(1f);
        Assert.True(offer.IsDestroyed);
        // At least the amount is required, so coins earned elsewhere in that second do not fail
        // the test.
        Assert.True(Coins >= coins + amount, $"{Coins} coins after collecting {amount} on top of {coins}");
        Assert.False(m_game.Host.Quit);

        Escape();
        Assert.True(m_game.Host.Quit);
    }

    [Theory]
    [InlineData(false, 0L)]
    [InlineData(true, 100_000_000_000L)]
    public void The_coin_key_works_only_when_the_game_is_started_with_cheats(bool cheats, long added)
    {
        // The scene is already loaded but no frame has run, so the game must read the flag later
        // than loading for the cheat case to pass.
        GameOptions.Cheats = cheats;
        m_game.Frames(10);
        long coins = Coins;
        m_game.Host.PressKey(Key.A);
        m_game.Frames(1);
        Assert.Equal(coins + added, Coins);
    }
}
