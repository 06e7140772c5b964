/*
 * Plays whole matches in a GameFixture and compares what the level bar and the versus panel say
 * with the opponent standing in the scene. InFront works out the expected "Level n" from that
 * opponent and the saved loop count, so the expected text never comes from a caption. BeatAndCheck
 * plays one win from tap to the panel's closing, and both tests chain it; its last wait leaves the
 * panel down, ready for the next call.
 */
using Platform.UI;
using TBGameplay;

namespace TugOfWar.Tests.Match;

/// <summary>The opponent's caption and the versus panel name the opponent the player is pulling against.</summary>
public sealed class OpponentCaptionTests : IDisposable
{
    /// <summary>
    /// Not readonly: Restart returns the fixture to use from then on, and Dispose must release the
    /// latest one.
    /// </summary>
    private GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    private static IReadOnlyList<OpponentData.Entry> Opponents => OpponentData.Load().Opponents;

    private UIText Caption => EngineObject.FindObjectOfType<LevelBar>()!.m_opponentLevel!;

    private UIText NameCaption => EngineObject.FindObjectOfType<LevelBar>()!.m_opponentName!;

    private GameScreen Screen => EngineObject.FindObjectOfType<GameScreen>()!;

    /// <summary>"Level n" of the opponent in the scene, read from which of the designers' opponents it is.</summary>
    private string InFront()
    {
        // IndexOf gives the first match, so this relies on the opponents' names being distinct.
        int index = Opponents.Select(o => o.Name).ToList().IndexOf(m_game.Tug.m_currentOpponent!.Name);
        Assert.True(index >= 0, $"'{m_game.Tug.m_currentOpponent.Name}' is none of the designers' opponents");
        int loop = TBCore.Tobrin.GetInt(BucketGameplay.PLAYER_LOOP, 0);
        // In the second pass (loop 1) of a list of N, the first opponent gives 0 + 1 * N + 1,
        // "Level N+1".
        return "Level " + (index + loop * Opponents.Count + 1);
    }

    /// <summary>Beats the opponent in front with one tap and checks the captions through to the next one.</summary>
    private void BeatAndCheck()
    {
        string beaten = InFront();
        m_game.Player.m_strength = 100000f;
        m_game.TapPlayField();
        m_game.Frames(2);
        Assert.Equal(beaten, Caption.Text);

        // The versus panel is up from 3.5 s, before the newcomer walks in at 3.7 s.
        m_game.Seconds(3.55f);
        Assert.True(Screen.m_verusesScreen!.ActiveSelf);
        Assert.Equal(beaten, Caption.Text);
        // Read while the beaten opponent's caption is still up and compared only after the swap
        // below, which shows that the panel names the newcomer ahead of its arrival.
        string versus = Screen.m_levelNumber!.Text;
        string name = Screen.m_opponentName!.Text;

        // 3.55 s + 0.4 s is 3.95 s, past the walk-in at 3.7 s.
        m_game.Seconds(0.4f);
        Assert.True(Screen.m_verusesScreen.ActiveSelf);
        Assert.Equal(InFront(), versus);
        Assert.Equal(m_game.Tug.m_currentOpponent!.Name, name);
        Assert.Equal(InFront(), Caption.Text);
        Assert.Equal(m_game.Tug.m_currentOpponent.Name, NameCaption.Text);
        Assert.NotEqual(beaten, versus);
        m_game.Seconds(2f);
        Assert.False(Screen.m_verusesScreen.ActiveSelf);
    }

    [Fact]
    public void Over_several_wins_the_caption_and_the_versus_panel_name_the_opponent_in_front()
    {
        m_game.Frames(10);
        Assert.Equal("Level 1", InFront());
        Assert.Equal("Level 1", Caption.Text);
        Assert.Equal(Opponents[0].Name, NameCaption.Text);
        for (int win = 0; win < 4; win++)
        {
            BeatAndCheck();
        }

        Assert.Equal("Level 5", Caption.Text);
        Assert.Equal(Opponents[4].Name, Screen.m_opponentName!.Text);
    }

    [Fact]
    public void After_a_restart_and_across_the_end_of_the_list_the_numbers_count_on()
    {
        m_game.Frames(10);
        BeatAndCheck();
        m_game = m_game.Restart();
        m_game.Frames(10);
        Assert.Equal("Level 2", InFront());
        Assert.Equal("Level 2", Caption.Text);

        // SetLevel counts from 0, so this picks the last opponent; the restart then puts it on the
        // rope, and the next win wraps to the first.
        GameProgressManager.Instance!.SetLevel(Opponents.Count - 1);
        m_game = m_game.Restart();
        m_game.Frames(10);
        Assert.Equal("Level " + Opponents.Count, Caption.Text);
        BeatAndCheck();
        Assert.Equal("Level " + (Opponents.Count + 1), Caption.Text);
        Assert.Equal(Opponents[0].Name, Screen.m_opponentName!.Text);
        BeatAndCheck();
        Assert.Equal("Level " + (Opponents.Count + 2), Caption.Text);
    }
}
