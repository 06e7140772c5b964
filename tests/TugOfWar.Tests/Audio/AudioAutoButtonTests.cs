/*
 * Checks that tapping a control plays one click on the effects channel, and that a tag, an empty
 * spot, switched-off effects or a missing click sound prevents it. Each case builds a control,
 * changes at most one condition, taps, and steps the host so that the component can react.
 */
using TBAudio;

namespace TugOfWar.Tests.Audio;

public sealed class AudioAutoButtonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is in place when the
    /// component is added.
    /// </summary>
    private readonly AudioScope m_scope = new();

    public AudioAutoButtonTests() => new SceneObject("Auto button").AddComponent<AudioAutoButton>();

    public void Dispose() => m_scope.Dispose();

    public enum Press
    {
        PlainButton,
        QuietButton,
        EmptyScreen,
        ButtonWithEffectsOff,
        ButtonWithoutClickSound,
        NoPress,
    }

    [Theory]
    [InlineData(Press.PlainButton, 1)]
    [InlineData(Press.QuietButton, 0)]
    [InlineData(Press.EmptyScreen, 0)]
    [InlineData(Press.ButtonWithEffectsOff, 0)]
    [InlineData(Press.ButtonWithoutClickSound, 0)]
    [InlineData(Press.NoPress, 0)]
    public void A_pressed_control_clicks_once_on_the_effects_channel_unless_told_otherwise(Press press, int clicks)
    {
        var (_, centre, empty) = UiPress.Make(press == Press.QuietButton ? AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG : "Untagged");
        if (press == Press.ButtonWithEffectsOff)
        {
            m_scope.Manager.SFXEnabled = false;
        }

        if (press == Press.ButtonWithoutClickSound)
        {
            m_scope.Sounds.AutoButton = null;
        }

        if (press != Press.NoPress)
        {
            m_scope.Host.Tap(press == Press.EmptyScreen ? empty : centre);
        }

        m_scope.Host.Step();

        // The count shows that a click was started on the channel; the peak below shows whether it
        // was heard.
        Assert.Equal(clicks, m_scope.Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).OneShotCount);
        m_scope.Host.Step();
        Assert.Equal(clicks == 1 ? 0.5f : 0f, m_scope.PeakBetween(0f, 0.1f), 4);
    }
}
