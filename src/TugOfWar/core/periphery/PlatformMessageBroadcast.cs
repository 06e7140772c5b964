namespace TBCore;

/// <summary>The platform side of the application messages. The desktop sends none, so starting it does nothing.</summary>
public static class PlatformMessageBroadcast
{
    public static bool Started { get; private set; }

    public static void Start() => Started = true;
}
