namespace TBCore;

/// <summary>
/// Connectivity. Minimal for now: nothing blocks play, and airplane mode is reported from the engine's
/// reachability query.
/// </summary>
public class NetworkSettingsManager
{
    /// <summary>Always true: play never waits for a connection.</summary>
    public bool CheckCanPlay(Action? closeCallback = null) => true;

    /// <summary>True exactly when the engine reports that the internet is not reachable.</summary>
    public bool IsInAirplaneMode() =>
        World.HasCurrent && Platform.Application.InternetReachability == NetworkReachability.NotReachable;
}
