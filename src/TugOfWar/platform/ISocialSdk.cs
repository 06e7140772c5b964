namespace TBGameplay.ThirdParty;

/// <summary>The social-network SDK as the game reaches it.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init(Action onInitComplete);

    void ActivateApp();
}
