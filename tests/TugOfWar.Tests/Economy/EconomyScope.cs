using Platform.Storage;
using TBCore;
using TBCore.SaveData;
using TBCore.Stats;
using TBCore.Utils;

namespace TugOfWar.Tests.Economy;

/// <summary>A headless world with the save data behind the facade, as start-up leaves it, and a settable clock.</summary>
public sealed class EconomyScope : IDisposable
{
    private DateTime m_now = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    public EconomyScope(MemoryPreferencesStore? store = null)
    {
        Store = store ?? new MemoryPreferencesStore();
        Host = new HeadlessHost(new HeadlessHostOptions { Preferences = Store });
        TimeUtils.SetClockForTests(() => m_now);
        SaveData = new SaveDataManager();
        SaveData.Initialise(new ProjectSaveDataInterface());
        var stats = new UseStatsManager();
        stats.Initialise(SaveData);
        Umbrella.Instance.InitialiseCoreUmbrella(SaveData, stats, null, new LocalPushNotification(), new CoreUI(), new NetworkSettingsManager());
    }

    public MemoryPreferencesStore Store { get; }

    public HeadlessHost Host { get; }

    public SaveDataManager SaveData { get; }

    public void AdvanceClock(TimeSpan by) => m_now += by;

    /// <summary>Writes the save data out and starts a new run on the same store, as a restart does.</summary>
    public EconomyScope Restart()
    {
        SaveData.HandleAppQuit();
        Dispose();
        var next = new EconomyScope(Store);
        next.m_now = m_now;
        TimeUtils.SetClockForTests(() => next.m_now);
        return next;
    }

    public void Dispose()
    {
        TimeUtils.SetClockForTests(null);
        Host.Dispose();
    }
}
