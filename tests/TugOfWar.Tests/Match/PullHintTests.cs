namespace TugOfWar.Tests.Match;

/// <summary>"Tap to pull!" greets a new game until its first pull, and a game that has been pulled never shows it again.</summary>
public sealed class PullHintTests : IDisposable
{
    private GameFixture m_game = new();

    public void Dispose() => m_game.Dispose();

    private SceneObject Hint => EngineObject.FindObjectOfType<PullHint>()!.m_hint!;

    [Fact]
    public void The_hint_stays_until_the_first_pull_even_across_a_restart_and_then_never_returns()
    {
        m_game.Frames(10);
        Assert.True(Hint.ActiveInHierarchy);
        m_game = m_game.Restart();
        m_game.Seconds(5f);
        Assert.True(Hint.ActiveInHierarchy);

        m_game.TapPlayField();
        m_game.Frames(1);
        Assert.False(Hint.ActiveInHierarchy);
        m_game = m_game.Restart();
        m_game.Frames(10);
        Assert.False(Hint.ActiveInHierarchy);
    }
}
