namespace TBCore;

/// <summary>Local notifications. This platform has none, so the service accepts its calls and does nothing.</summary>
public class LocalPushNotification
{
    public void Initialise()
    {
    }

    public void HandleAppPause(bool paused)
    {
    }

    public void CreateLocalPushNotification(long inMilisecons, string? title, string? messageBody, string? cancelKey)
    {
    }
}
