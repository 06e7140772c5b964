/*
 * Starts a fresh game, runs two frames and checks that one gameplay screen is up and that the
 * opponent has the first list entry's maximum health, unscaled.
 */
namespace TugOfWar.Tests.Match;

public sealed class GameStartTests : IDisposable
{
    private readonly GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void A_fresh_start_opens_on_the_gameplay_screen_with_one_screen_on_the_stack()
    {
        m_game.Frames(2);
        var stack = UI.ScreenManager.Instance!;
        Assert.Equal(1, stack.GetScreenStackCount());
        Assert.IsType<GameScreen>(stack.GetCurrentScreen());
        Assert.Equal(OpponentData.Load().Opponents[0].MaxHealth, m_game.Opponent.m_maxHealth);
    }
}
