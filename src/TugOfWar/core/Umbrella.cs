using TBCore.SaveData;
using TBCore.Stats;

namespace TBCore;

/// <summary>
/// The single entry point to the core services. The bootstrap hands the services over before any game
/// scene runs; until then each access object is null. Every call forwards to one service call.
/// </summary>
public sealed partial class Umbrella
{
    private static Umbrella? s_instance;

    private CoreAccess? m_coreAccess;

    static Umbrella()
    {
        StaticResets.Register(ResetForTests);
    }

    private Umbrella()
    {
    }

    /// <summary>The process's facade, created on first use with no access objects.</summary>
    public static Umbrella Instance => s_instance ??= new Umbrella();

    /// <summary>Save data, use statistics, device settings, pop-ups and connectivity; null before start-up.</summary>
    public CoreAccess? Core => m_coreAccess;

    /// <summary>Builds <see cref="Core"/> from the core services; a second call keeps the first.</summary>
    public void InitialiseCoreUmbrella(
        SaveDataManager? saveDataManager,
        UseStatsManager? useStatsManager,
        DeviceSettingsManager? deviceSettingsManager,
        LocalPushNotification localPushNotification,
        CoreUI coreUI,
        NetworkSettingsManager networkSettingsManager)
    {
        m_coreAccess ??= new CoreAccess(
            saveDataManager, useStatsManager, deviceSettingsManager, localPushNotification, coreUI, networkSettingsManager);
    }

    /// <summary>Forgets the process's facade, so that each host or test starts before start-up.</summary>
    internal static void ResetForTests() => s_instance = null;
}
