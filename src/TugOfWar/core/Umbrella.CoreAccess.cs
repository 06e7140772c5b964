/*
 * Gives the rest of the program one object through which to reach save data, use statistics,
 * device settings, pop-ups and connectivity. Umbrella.InitialiseCoreUmbrella builds it from
 * services that already exist, and callers then reach it through Umbrella.Core. It holds only
 * references to those services and keeps no values of its own. A saved value goes from a setter
 * into the save-data manager and reaches the disk through SaveBucketData, so a caller that needs
 * it kept must set first and save afterwards.
 */
using Platform.UI;
using Platform.Storage;
using TBCore.SaveData;
using TBCore.Stats;

namespace TBCore;

public sealed partial class Umbrella
{
    /// <summary>
    /// The core services behind the facade. Saved values are named by a value key and an optional sub-key
    /// appended to it; without a save-data manager getters answer their default and writes do nothing.
    /// </summary>
    public sealed class CoreAccess
    {
        /// <summary>
        /// The first three services may be absent, so each use of them tests for null. With no
        /// manager the ranged ReadInt hands its default back as given, without holding it to the
        /// range: a default of 0 with a minimum of 1 gives 0.
        /// </summary>
        private readonly SaveDataManager? m_saveDataManager;
        private readonly UseStatsManager? m_useStatsManager;
        private readonly DeviceSettingsManager? m_deviceSettingsManager;
        /// <summary>
        /// The remaining three are called without a null test, so they must be supplied; a null
        /// here would surface only at the first call that uses it.
        /// </summary>
        private readonly LocalPushNotification m_localPushNotification;
        private readonly CoreUI m_coreUI;
        private readonly NetworkSettingsManager m_networkSettingsManager;

        /// <summary>
        /// The references are fixed for the life of the object, and InitialiseCoreUmbrella keeps
        /// the first one built, so a service cannot be exchanged by initialising again.
        /// </summary>
        public CoreAccess(
            SaveDataManager? saveDataManager,
            UseStatsManager? useStatsManager,
            DeviceSettingsManager? deviceSettingsManager,
            LocalPushNotification localPushNotification,
            CoreUI coreUI,
            NetworkSettingsManager networkSettingsManager)
        {
            m_saveDataManager = saveDataManager;
            m_useStatsManager = useStatsManager;
            m_deviceSettingsManager = deviceSettingsManager;
            m_localPushNotification = localPushNotification;
            m_coreUI = coreUI;
            m_networkSettingsManager = networkSettingsManager;
        }

        /// <summary>
        /// The default comes before the sub-key here but after it in the manager's methods. With
        /// string values both orders compile, so keep the swap in mind when adding a forwarder.
        /// </summary>
        public int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.GetInt(bucketKey, subKey, defaultValue);

        /// <summary>The save data's forgiving read: a value of another type is said once and read as the default.</summary>
        public int ReadInt(string bucketKey, int defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.ReadInt(bucketKey, subKey, defaultValue);

        /// <summary>The forgiving read kept within min and max; a value outside is said once and read as the nearer.</summary>
        public int ReadInt(string bucketKey, int defaultValue, int min, int max, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.ReadInt(bucketKey, subKey, defaultValue, min, max);

        /// <summary>
        /// Uses the manager's Read call, as ReadInt does, while GetBool uses its Get call.
        /// </summary>
        public bool ReadBool(string bucketKey, bool defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.ReadBool(bucketKey, subKey, defaultValue);

        public float ReadFloat(string bucketKey, float defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.ReadFloat(bucketKey, subKey, defaultValue);

        public void SetInt(string bucketKey, int value, string? subKey = null) =>
            m_saveDataManager?.SetInt(bucketKey, subKey, value);

        public long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.GetLong(bucketKey, subKey, defaultValue);

        /// <summary>Held as decimal text ("-5").</summary>
        public void SetLong(string bucketKey, long value, string? subKey = null) =>
            m_saveDataManager?.SetLong(bucketKey, subKey, value);

        /// <summary>
        /// The default may be null, so callers must be ready for a null result.
        /// </summary>
        public string? GetString(string bucketKey, string? defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.GetString(bucketKey, subKey, defaultValue);

        public void SetString(string bucketKey, string? value, string? subKey = null) =>
            m_saveDataManager?.SetString(bucketKey, subKey, value);

        public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.GetBool(bucketKey, subKey, defaultValue);

        public void SetBool(string bucketKey, bool value, string? subKey = null) =>
            m_saveDataManager?.SetBool(bucketKey, subKey, value);

        public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
            m_saveDataManager == null ? defaultValue : m_saveDataManager.GetFloat(bucketKey, subKey, defaultValue);

        public void SetFloat(string bucketKey, float value, string? subKey = null) =>
            m_saveDataManager?.SetFloat(bucketKey, subKey, value);

        /// <summary>
        /// With no manager each call makes a new empty list, so items added to it are lost; hand
        /// the list to SetList to store it.
        /// </summary>
        public List<T> GetList<T>(string bucketKey, string? subKey = null) =>
            m_saveDataManager == null ? new List<T>() : m_saveDataManager.GetList<T>(bucketKey, subKey);

        public void SetList<T>(string bucketKey, List<T> list, string? subKey = null) =>
            m_saveDataManager?.SetList(bucketKey, subKey, list);

        /// <summary>
        /// The notnull constraint is the one Dictionary itself places on its keys. With no manager
        /// the result is a new empty dictionary on each call.
        /// </summary>
        public Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null)
            where K : notnull =>
            m_saveDataManager == null ? new Dictionary<K, V>() : m_saveDataManager.GetDictionary<K, V>(bucketKey, subKey);

        public void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> dict, string? subKey = null)
            where K : notnull =>
            m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

        public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);

        /// <summary>Writes every changed bucket into the preferences store, then flushes it to disk.</summary>
        public void SaveBucketData()
        {
            // Returning here skips the flush too, so with no manager this call does not push out
            // preferences written elsewhere.
            if (m_saveDataManager == null)
            {
                return;
            }

            // The order matters: this puts the changed buckets into the preferences store, and the
            // flush then carries the store to disk. Flushing first would leave these changes out.
            m_saveDataManager.SaveToDisk();
            Preferences.Flush();
        }

        /// <summary>
        /// Null when the facade was built without statistics, so callers must test it.
        /// </summary>
        public UseStatsManager? GetUseStats() => m_useStatsManager;

        /// <summary>The save data itself, for what works on whole buckets (carrying a save elsewhere).</summary>
        public SaveDataManager? GetSaveData() => m_saveDataManager;

        /// <summary>
        /// Null when there is no device settings manager; no fallback language is chosen here.
        /// </summary>
        public string? DeviceGetLanguageCode() => m_deviceSettingsManager?.GetLanguageCode();

        public string? DeviceGetRegion() => m_deviceSettingsManager?.GetRegion();

        /// <summary>No effect: this platform has no local notifications.</summary>
        public void CreateLocalPushNotification(long inMilisecons, string? title, string? messageBody, string? cancelKey) =>
            m_localPushNotification.CreateLocalPushNotification(inMilisecons, title, messageBody, cancelKey);

        public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
            m_coreUI.ShowInfoPopUp(closedCallback, overrideBodyText);

        public Canvas? GetCanvas() => m_coreUI.GetCanvas();

        /// <summary>Always true; the network service may offer the connection pop-up meanwhile.</summary>
        public bool CheckForConnectionToPlay(Action? closedCallback = null)
        {
            // Called for its effect alone: the answer below does not depend on it, so true must
            // not be read as proof of a connection.
            m_networkSettingsManager.CheckCanPlay(closedCallback);
            return true;
        }

        /// <summary>
        /// Hands back the network service's own answer, unlike CheckForConnectionToPlay, whose
        /// result is fixed.
        /// </summary>
        public bool IsAirplaneMode() => m_networkSettingsManager.IsInAirplaneMode();
    }
}
