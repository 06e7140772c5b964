using Platform.Storage;

/// <summary>
/// Tells the player, in a small banner, while progress cannot be written: the log line alone goes unseen
/// by someone playing. The banner goes away at the first save that works again.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    internal SceneObject? m_banner;

    protected override void Update()
    {
        if (!IsAssigned(m_banner))
        {
            return;
        }

        bool failing = Preferences.SaveProblem is not null;
        if (m_banner.ActiveSelf != failing)
        {
            m_banner.SetActive(failing);
        }
    }
}
