namespace TBGameplay.ThirdParty;

/// <summary>The analytics service client as the game reaches it.</summary>
public interface IAnalyticsClient
{
    void Initialize();
}
