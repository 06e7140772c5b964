namespace TBCore;

/// <summary>Hears the platform's application messages; the one the core acts on is the memory warning.</summary>
public sealed class AppDelegateLoudspeaker : Behaviour
{
    public delegate void BasicDelegate();

    /// <summary>Told when the listener is ready for messages.</summary>
    public event BasicDelegate? ReadyToReceive;

    /// <summary>The platform is short of memory.</summary>
    public event BasicDelegate? ReceivedMemoryWarning;

    public bool IsReady { get; private set; }

    public void SetReadyForMessages()
    {
        IsReady = true;
        ReadyToReceive?.Invoke();
        PlatformMessageBroadcast.Start();
    }

    /// <summary>Called by the platform side when memory runs low.</summary>
    public void SendMemoryWarning() => ReceivedMemoryWarning?.Invoke();
}
