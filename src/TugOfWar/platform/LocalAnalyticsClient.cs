namespace TBGameplay.ThirdParty;

/// <summary>Stands in for the analytics client on the desktop: it records that it started and sends nothing anywhere.</summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;
}
