namespace TBCore;

/// <summary>Connectivity: play never waits for a connection; airplane mode follows the engine's reachability.</summary>
public class NetworkSettingsManager
{
    private NetworkSettings? m_settings;
    private CoreUI.IDelegate? m_delegate;

    public void Initialise(CoreUI.IDelegate? del)
    {
        m_delegate = del;
        m_settings = new NetworkSettings();
    }

    public bool IsInAirplaneMode() => (m_settings ??= new NetworkSettings()).IsAirplaneMode();

    /// <summary>Always true. Offline, the connection pop-up's template is fetched, but nothing is shown.</summary>
    public bool CheckCanPlay(Action? closeCallback = null)
    {
        if (IsInAirplaneMode() && m_delegate is not null)
        {
            _ = m_delegate.GetForceConnectionPopUp();
        }

        return true;
    }
}
