using Platform.Diagnostics;
using TBCore;
using TBCore.UI;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>
/// The registry of named upgrades: each has a saved level and a designer asset that prices and values it.
/// One upgrade may pay offline earnings: then the time the app goes to the background is stored, and on
/// return (or at start-up) the time away is offered in a pop-up.
/// </summary>
public sealed class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;

    private const string UPGRADE_KEY = "upgrade_manager_upgrade";
    private const string TIME_STAMP_KEY = "while_away_time_stamp";

    public delegate void StringDelegate(string text);

    private readonly Dictionary<string, int> m_upgradeIndex = new(StringComparer.Ordinal);
    private readonly List<int> m_upgradeLevel = [];
    private readonly List<UpgradeData?> m_upgradeData = [];
    private int m_nUpgrades;
    private bool m_useLocalisedStrings;
    private bool m_initialised;
    private bool m_hasOfflineEarnings;
    private string? m_offlineEarningsKey;
    private float m_minTimeAway;
    private float m_maxTimeAway;

    static UpgradeManager() => StaticResets.Register(static () => UpgradeUpgraded = null);

    /// <summary>Told the upgrade's name after each level bought.</summary>
    public static event StringDelegate? UpgradeUpgraded;

    /// <summary>Whether texts are localised; set by <see cref="Configure"/>, read by nothing else.</summary>
    public bool Localised => m_useLocalisedStrings;

    public override void Init()
    {
    }

    /// <summary>Registers an upgrade; its level is read from the save data, defaultLevel when none is stored. A name registered twice is an error.</summary>
    public void Register(string name, UpgradeData? upgradeData, int defaultLevel = 0)
    {
        m_upgradeIndex.Add(name, m_nUpgrades);
        m_upgradeLevel.Add(ReadLevel(name, upgradeData, defaultLevel));
        m_upgradeData.Add(upgradeData);
        m_nUpgrades++;
    }

    public void RegisterOfflineEarnings(string name, UpgradeData? upgradeData, int defaultLevel = 0)
    {
        m_offlineEarningsKey = name;
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        m_hasOfflineEarnings = true;
        Register(name, upgradeData, defaultLevel);
    }

    /// <summary>Ends registration; with an offline-earnings upgrade, time away is checked at once.</summary>
    public void Configure(bool useLocalisedStrings = false)
    {
        m_useLocalisedStrings = useLocalisedStrings;
        m_initialised = true;
        if (m_hasOfflineEarnings)
        {
            CheckOfflineEarnings();
        }
    }

    public int GetLevel(string upgradeName) => m_upgradeLevel[m_upgradeIndex[upgradeName]];

    public long GetCost(string upgradeName, int level = -1) => Data(upgradeName).GetCost(Resolve(upgradeName, level));

    public float GetValue(string upgradeName, int level = -1) => Data(upgradeName).GetValue(Resolve(upgradeName, level));

    public string GetCostFormatted(string upgradeName, int level = -1) => Data(upgradeName).GetCostFormatted(Resolve(upgradeName, level), "#,##0");

    public string GetValueFormatted(string upgradeName, int level = -1) => Data(upgradeName).GetValueFormatted(Resolve(upgradeName, level));

    public string GetName(string upgradeName) => Data(upgradeName).GetName();

    public bool IsAtLevelCap(string upgradeName) => Data(upgradeName).IsAtLevelCap(GetLevel(upgradeName));

    /// <summary>Raises the level by one, stores it and announces it; neither charges nor checks the cap.</summary>
    public void Upgrade(string upgradeName)
    {
        int index = m_upgradeIndex[upgradeName];
        int level = Saturating.Add(m_upgradeLevel[index], 1);
        m_upgradeLevel[index] = level;
        Tobrin.SetInt(UPGRADE_KEY, level, upgradeName);
        SendUpgradeUpgraded(upgradeName);
    }

    /// <summary>
    /// Puts an upgrade back to a level without a purchase, stored at once. It is not announced as an upgrade:
    /// nothing was bought, so nothing is earned for it; the caller tells whoever shows the level.
    /// </summary>
    public void ResetLevel(string upgradeName, int level)
    {
        int index = m_upgradeIndex[upgradeName];
        m_upgradeLevel[index] = Math.Max(0, level);
        Tobrin.SetInt(UPGRADE_KEY, m_upgradeLevel[index], upgradeName);
    }

    public static void SendUpgradeUpgraded(string upgradeName) => UpgradeUpgraded?.Invoke(upgradeName);

    /// <summary>No analytics are sent for upgrades.</summary>
    public void SendAnalyticEvent(string upgradeID, int upgradeLevel, long cost)
    {
    }

    /// <summary>Offers coins for the time away, if more than a minute has passed since the stored time stamp.</summary>
    public void CheckOfflineEarnings()
    {
        int now = unchecked((int)TimeUtils.GetEpochTimeSeconds());
        int stamp = Tobrin.ReadInt(TIME_STAMP_KEY, now);
        int away = unchecked(now - stamp);
        if (!((float)away > m_minTimeAway))
        {
            return;
        }

        int time = (float)away > m_maxTimeAway ? (int)m_maxTimeAway : away;
        if (OfflineEarningsPopUp.IsShowing())
        {
            return;
        }

        if (m_offlineEarningsKey is not { } key)
        {
            return;
        }

        var popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.PREFAB_NAME);
        float rate = GetValue(key);
        popUp?.Configure(time, rate, GetValueFormatted(key));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!m_hasOfflineEarnings || !m_initialised)
        {
            return;
        }

        if (paused)
        {
            // An offer still open is not lost by leaving (a quit included): the stamp keeps its time away, so the
            // next check offers it again with the new absence added.
            int now = unchecked((int)TimeUtils.GetEpochTimeSeconds());
            Tobrin.SetInt(TIME_STAMP_KEY, unchecked(now - OfflineEarningsPopUp.OfferedTime()));
            // The start-up's pause save may already have run; an app killed in the background must still keep the stamp.
            Tobrin.Save();
        }
        else
        {
            CheckOfflineEarnings();
        }
    }

    /// <summary>
    /// The saved level, kept within 0 and the cap: a tampered save must not price or pay beyond the designer's
    /// curve. A level of the wrong type is said once and read as the default, so the start-up goes on.
    /// </summary>
    private static int ReadLevel(string name, UpgradeData? upgradeData, int defaultLevel)
    {
        int stored;
        try
        {
            stored = Tobrin.GetInt(UPGRADE_KEY, defaultLevel, name);
        }
        catch (InvalidCastException e)
        {
            Log.Error($"Upgrade \"{name}\" starts at level {defaultLevel}: {e.Message}");
            stored = defaultLevel;
        }

        int level = upgradeData?.ClampLevel(stored) ?? Math.Max(0, stored);
        if (level != stored)
        {
            Log.Warning($"Upgrade \"{name}\" has the saved level {stored}, outside 0 to its cap; it is read as {level}.");
        }

        return level;
    }

    private int Resolve(string upgradeName, int level) => level < 0 ? GetLevel(upgradeName) : level;

    private UpgradeData Data(string upgradeName) =>
        m_upgradeData[m_upgradeIndex[upgradeName]]
        ?? throw new InvalidOperationException($"Upgrade \"{upgradeName}\" was registered without its data asset");
}
