namespace TBGameplay.ThirdParty;

/// <summary>Stands in for the social-network SDK on the desktop: it counts activations and sends nothing anywhere.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;
}
