/*
 * Feeds gamepad buttons to the game's host and checks what they cause: presses recorded from the
 * static TouchArea.Input event, the number of open pop-ups and the host's quit flag. Each test
 * builds a game of its own and lets ten frames pass first. Buttons go in through the host, and
 * frames are then run before anything is checked.
 */
using TBCore.UI;
using TBGameplay;
using TBUserInterface;

namespace TugOfWar.Tests.Match;

/// <summary>A gamepad's buttons as they arrive through the input queue: A taps as Space does, Start opens the settings, Back and B go back as Escape does.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly GameFixture m_game = new();
    private readonly List<TouchArea.PressType> m_presses = [];

    public GamepadTests() => TouchArea.Input += m_presses.Add;

    public void Dispose()
    {
        // The event is static, so a list left subscribed would go on collecting presses from later
        // tests. The method group makes an equal delegate here, which is how the removal finds the
        // one added in the constructor.
        TouchArea.Input -= m_presses.Add;
        m_game.Dispose();
    }

    [Fact]
    public void The_south_button_presses_on_its_press_lets_go_on_its_release_and_pulls_as_a_tap_does()
    {
        m_game.Frames(10);
        float health = m_game.Opponent.m_currentHealth;

        m_game.Host.KeyDown(Key.GamepadSouth);
        m_game.Frames(3);
        // The button is still held after three frames, and holding it must not add a second press.
        Assert.Equal([TouchArea.PressType.DOWN], m_presses);
        // The pull lands; the opponent recovers a little over the frames after it.
        Assert.Equal(health - m_game.Player.m_strength, m_game.Opponent.m_currentHealth, (m_game.Opponent.m_healthRegen * 3f / 60f) + 0.01f);

        // Three changes go in before a single frame is run; each must come out, in order, so that
        // a tap shorter than a frame is not lost.
        m_game.Host.KeyUp(Key.GamepadSouth);
        m_game.Host.KeyDown(Key.GamepadSouth);
        m_game.Host.KeyUp(Key.GamepadSouth);
        m_game.Frames(1);
        Assert.Equal([TouchArea.PressType.DOWN, TouchArea.PressType.UP, TouchArea.PressType.DOWN, TouchArea.PressType.UP], m_presses);
    }

    [Theory]
    [InlineData(Key.GamepadEast)]
    [InlineData(Key.GamepadBack)]
    public void Start_opens_the_settings_and_back_closes_them_then_quits(Key back)
    {
        m_game.Frames(10);
        Press(Key.GamepadStart);
        Assert.NotNull(EngineObject.FindObjectOfType<PopUpSettings>());
        Assert.Equal(1, PopUpBase.NumPopupsActive());

        // The face buttons do not reach the play field through the card.
        Press(Key.GamepadSouth);
        Assert.Empty(m_presses);

        // The first press back only closes the card; the quit flag is set by the second, when no
        // card is open.
        Press(back);
        m_game.Seconds(1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.False(m_game.Host.Quit);

        Press(back);
        Assert.True(m_game.Host.Quit);
    }

    [Fact]
    public void Start_closes_the_settings_it_opened_and_leaves_other_cards_alone()
    {
        m_game.Frames(10);
        Press(Key.GamepadStart);
        m_game.Seconds(0.5f);
        Press(Key.GamepadStart);
        m_game.Seconds(1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());

        // One card from the settings button and one shown directly make two; Start must close
        // neither, so the count stays at 2.
        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        m_game.Frames(1);
        PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.RESOURCE_NAME);
        m_game.Frames(1);
        Press(Key.GamepadStart);
        m_game.Seconds(1f);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
    }

    private void Press(Key key)
    {
        m_game.Host.PressKey(key);
        m_game.Frames(1);
    }
}
