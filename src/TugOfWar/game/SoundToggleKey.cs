using TBGameplay;

/// <summary>On the desktop a key does what the sound switch does: music and sound effects off or on together.</summary>
public sealed class SoundToggleKey : Behaviour
{
    internal Key m_key = Key.M;
    internal SoundToggleWidget? m_widget;

    protected override void Update()
    {
        if (Input.GetKeyUp(m_key) && IsAssigned(m_widget))
        {
            m_widget.OnMusicTooglePressed();
        }
    }
}
