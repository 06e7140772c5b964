/*
 * Sends keyboard events to the game's host and checks that the space key works as a tap on the
 * play field: a press on key down, a release on key up and one pull. Presses are recorded from the
 * static TouchArea.Input event, which the constructor subscribes to and Dispose lets go of before
 * the game is disposed.
 */
using TBGameplay;

namespace TugOfWar.Tests.Match;

public sealed class SpaceKeyTests : IDisposable
{
    private GameFixture m_game = new();
    private readonly List<TouchArea.PressType> m_presses = [];

    public SpaceKeyTests() => TouchArea.Input += m_presses.Add;

    public void Dispose()
    {
        TouchArea.Input -= m_presses.Add;
        m_game.Dispose();
    }

    [Fact]
    public void Space_presses_on_key_down_and_lets_go_on_release_and_pulls_as_a_tap_does()
    {
        m_game.Frames(10);
        var opponent = m_game.Opponent;
        float staminaBefore = m_game.Player.m_currentStanima;

        m_game.Host.KeyDown(Key.Space);
        m_game.Frames(1);
        Assert.Equal([TouchArea.PressType.DOWN], m_presses);
        Assert.Equal(staminaBefore - m_game.Player.m_stanimaCostPerTug, m_game.Player.m_currentStanima, 0.05f);
        // Health is read one frame after the key, before the five frames that follow can blur the
        // pull with recovery.
        float healthAfterKey = opponent.m_currentHealth;
        m_game.Frames(5);
        Assert.Single(m_presses);
        m_game.Host.KeyUp(Key.Space);
        m_game.Frames(1);
        Assert.Equal([TouchArea.PressType.DOWN, TouchArea.PressType.UP], m_presses);
        Assert.Equal(opponent.m_maxHealth - m_game.Player.m_strength, healthAfterKey, 0.1f);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_count_and_other_keys_do_nothing()
    {
        m_game.Frames(10);
        m_game.Host.KeyDown(Key.Space);
        m_game.Host.KeyUp(Key.Space);
        m_game.Host.KeyDown(Key.Space);
        m_game.Host.KeyUp(Key.Space);
        // Return goes through the same press and release, and must add nothing to the four events
        // from space.
        m_game.Host.KeyDown(Key.Return);
        m_game.Host.KeyUp(Key.Return);
        m_game.Frames(1);
        Assert.Equal([TouchArea.PressType.DOWN, TouchArea.PressType.UP, TouchArea.PressType.DOWN, TouchArea.PressType.UP], m_presses);
    }

    [Fact]
    public void Space_does_not_pull_through_a_pop_up()
    {
        m_game.Frames(10);
        m_game = m_game.Restart(away: TimeSpan.FromSeconds(61));
        m_game.Frames(3);
        // The pop-up is confirmed first, since an empty list of presses would prove nothing
        // without it.
        Assert.True(OfflineEarningsPopUp.IsShowing());
        m_game.Host.KeyDown(Key.Space);
        m_game.Frames(1);
        m_game.Host.KeyUp(Key.Space);
        m_game.Frames(1);
        Assert.Empty(m_presses);
    }
}
