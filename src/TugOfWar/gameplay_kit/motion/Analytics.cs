using TBGameplay.ThirdParty;

namespace TBGameplay;

/// <summary>At scene start: sets the frame rate and starts the analytics client and the social-network SDK, which is told of every activation.</summary>
public sealed class Analytics : Behaviour
{
    /// <summary>The clients in use; local stand-ins on this platform.</summary>
    internal static IAnalyticsClient s_analyticsClient = new LocalAnalyticsClient();
    internal static ISocialSdk s_socialSdk = new LocalSocialSdk();

    static Analytics() => StaticResets.Register(static () =>
    {
        s_analyticsClient = new LocalAnalyticsClient();
        s_socialSdk = new LocalSocialSdk();
    });

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        s_socialSdk.Init(InitCallback);
    }

    protected override void Start() => s_analyticsClient.Initialize();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            ActivateIfReady();
        }
    }

    private void InitCallback() => ActivateIfReady();

    private static void ActivateIfReady()
    {
        if (s_socialSdk.IsInitialized)
        {
            s_socialSdk.ActivateApp();
        }
    }
}
