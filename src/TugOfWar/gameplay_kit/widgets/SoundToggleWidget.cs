using TBCore;

namespace TBGameplay;

/// <summary>
/// One switch for all sound: it follows the music setting and sets music and sound effects together to the
/// opposite of it, so mixed settings (music off, effects on) become both on.
/// </summary>
public sealed class SoundToggleWidget : Behaviour
{
    internal SceneObject? m_on;
    internal SceneObject? m_off;

    protected override void Start() => Redraw();

    public void OnMusicTooglePressed()
    {
        var audio = Audio;
        bool on = !audio.MusicEnabled;
        audio.MusicEnabled = on;
        audio.SFXEnabled = on;
        Redraw();
    }

    private void Redraw()
    {
        bool on = Audio.MusicEnabled;
        m_on?.SetActive(on);
        m_off?.SetActive(!on);
    }

    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio
        ?? throw new InvalidOperationException("The sound switch was used before start-up handed the audio manager to Umbrella.");
}
