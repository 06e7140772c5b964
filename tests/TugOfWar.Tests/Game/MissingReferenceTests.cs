/*
 * Leaves a field of a screen or a gauge unset and checks both ways the host can treat the
 * resulting exception. The class's own host logs it and carries on, so those tests look for one
 * line in m_log and for the work that still got done. The last test makes a host with default
 * options, under which the exception reaches the caller.
 */
using Platform.Diagnostics;

namespace TugOfWar.Tests.Game;

/// <summary>A reference left unset in a template is an error naming the component and the field, and play goes on.</summary>
public sealed class MissingReferenceTests : IDisposable
{
    private readonly CapturingLogSink m_log = new();
    /// <summary>
    /// This policy is what turns the exception into a log line; the default, shown in the last
    /// test, lets it through.
    /// </summary>
    private readonly HeadlessHost m_host = new(new HeadlessHostOptions { ExceptionPolicy = CallbackExceptionPolicy.LogAndContinue });

    public MissingReferenceTests() => Log.AddSink(m_log);

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        m_host.Dispose();
    }

    /// <summary>
    /// The spaces around the name keep m_levelComplete from matching m_levelCompleteReward.
    /// Assert.Single also fails on a second line, which is how "once" is checked.
    /// </summary>
    private (LogLevel Level, string Message) LineAbout(string field) =>
        Assert.Single(m_log.Lines, line => line.Message.Contains(" " + field + " ", StringComparison.Ordinal));

    [Fact]
    public void A_game_screen_without_its_reward_text_says_so_once_and_still_shows_the_panel()
    {
        var screen = new SceneObject("Game Screen").AddComponent<GameScreen>();
        var panel = new SceneObject("Level Complete");
        panel.SetActive(false);
        // The panel is set and the reward text is not, so exactly one reference is missing.
        screen.m_levelComplete = panel;
        m_host.Step();

        GameplayEvents.SendShowLevelCompleteEvent(120);
        // Raised a second time to show that the same missing field is not logged again.
        GameplayEvents.SendShowLevelCompleteEvent(130);
        m_host.Step();

        Assert.True(panel.ActiveSelf);
        var line = LineAbout("m_levelCompleteReward");
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("UnassignedReferenceException in GameScreen: The field m_levelCompleteReward of GameScreen on 'Game Screen' is not set; set it in the scene or template.", line.Message);
    }

    [Fact]
    public void A_gauge_without_its_animator_says_so_and_its_needle_still_turns()
    {
        // Woken as it is added, before any field is set: the opponent's gauge.
        var gauge = new SceneObject("Health Gauge").AddComponent<StanimaBar>();
        var needle = new SceneObject("Needle");
        gauge.hand = needle;
        m_host.Step();

        GameplayEvents.SendUpdateOpponentBarEvent(0.05f);

        // A turned needle proves that the missing animator did not stop the rest of the update.
        Assert.NotEqual(Quaternion.Identity, needle.Transform.LocalRotation);
        Assert.Contains("of StanimaBar on 'Health Gauge'", LineAbout("m_stanimaBar").Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Under_tests_a_missing_reference_throws_at_once()
    {
        using var host = new HeadlessHost();
        var gauge = new SceneObject("Gauge").AddComponent<StanimaBar>();
        gauge.hand = new SceneObject("Needle");
        host.Step();
        // UpdateBar is called directly and not through an event, so the exception comes straight
        // back to the test and its Field can be read.
        var error = Assert.Throws<UnassignedReferenceException>(() => gauge.UpdateBar(0f));
        Assert.Equal("m_stanimaBar", error.Field);
    }
}
