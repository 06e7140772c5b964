namespace TBCore;

/// <summary>The device's connectivity as the engine reports it.</summary>
public class NetworkSettings
{
    public const string NETWORK_STATUS_AIRPLANE_MODE_TRUE = "true";
    public const string AIRPLANE_MODE_FUNCTION = "isAirplaneModeOn";

    /// <summary>True exactly when the internet is not reachable.</summary>
    public bool IsAirplaneMode() =>
        World.HasCurrent && Platform.Application.InternetReachability == NetworkReachability.NotReachable;
}
