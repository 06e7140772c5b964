using Platform.Storage;
using TBAudio;
using TBAudio.Interface;
using TBCore.Debugging;
using TBCore.Events;
using TBCore.Interface;
using TBCore.SaveData;
using TBCore.Stats;
using TBHaptics.Haptics;

namespace TBCore;

/// <summary>
/// Brings the core services up in a fixed order while its component is created (logger, save data, use
/// statistics, application messages, device settings, notifications, core UI, network, the facade, audio,
/// haptics) and only then switches on the scene's objects in the designers' order. It tells the services of
/// pause, resume and quit, so progress is written when the app goes to the background and when it ends.
/// </summary>
public sealed class Bootstrap : Behaviour
{
    private const string PERMISSIONS_ASKED = "permissions_asked";

    private static Bootstrap? s_instance;

    internal CoreUIInterface? m_coreUIInterface;
    internal SaveDataInterface? m_saveDataInterface;
    internal AudioInterface? m_audioInterface;
    internal SceneObject[] m_sceneExecutionOrder = [];

    /// <summary>The game's enumeration of log channels, handed to the debug logger; the game's scene sets it.</summary>
    internal Type? m_logChannels;
    private SaveDataManager? m_saveDataManager;
    private UseStatsManager? m_useStatsManager;
    private AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
    private DeviceSettingsManager? m_deviceSettingsManager;
    private LocalPushNotification? m_localPushNotification;
    private CoreUI? m_coreUI;
    private NetworkSettingsManager? m_networkSettingsManager;
    private AudioManager? m_audioManager;
    private HapticsManager? m_hapticsManager;

    static Bootstrap() => StaticResets.Register(static () => s_instance = null);

    public static Bootstrap? Instance => s_instance;

    internal SaveDataManager? SaveDataManager => m_saveDataManager;

    protected override void Awake()
    {
        if (s_instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        s_instance = this;
        DontDestroyOnLoad(SceneObject);

        DebugLogger.Initialise(m_logChannels);
        if (Type.GetType("UnversionedClass") is { } unversioned)
        {
            Activator.CreateInstance(unversioned);
        }

        m_saveDataManager = new SaveDataManager();
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = new UseStatsManager();
        m_useStatsManager.Initialise(m_saveDataManager);

        var loudspeakerObject = new SceneObject("AppDelegateLoudspeaker");
        DontDestroyOnLoad(loudspeakerObject);
        m_appDelegateLoudspeaker = loudspeakerObject.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        m_appDelegateLoudspeaker.ReceivedMemoryWarning += HandleRecievedMemoryWarning;

        var deviceSettingsObject = NewSibling("DeviceSettingsManager");
        m_deviceSettingsManager = deviceSettingsObject.AddComponent<DeviceSettingsManager>();
        m_localPushNotification = new LocalPushNotification();
        m_localPushNotification.Initialise();
        m_coreUI = new CoreUI();
        m_coreUI.Initialise(m_coreUIInterface);
        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.Initialise(m_coreUIInterface);
        Umbrella.Instance.InitialiseCoreUmbrella(
            m_saveDataManager, m_useStatsManager, m_deviceSettingsManager, m_localPushNotification, m_coreUI, m_networkSettingsManager);

        m_audioManager = new AudioManager();
        m_audioManager.Initialise(m_audioInterface);
        Umbrella.Instance.InitialiseAudioUmbrella(m_audioManager);
        var hapticsObject = NewSibling("Haptics");
        m_hapticsManager = hapticsObject.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        Umbrella.Instance.InitialiseHapticsUmbrella(m_hapticsManager);

        foreach (var obj in m_sceneExecutionOrder)
        {
            obj.SetActive(true);
        }
    }

    // Placed beside the bootstrap's object, kept across scene loads.
    private SceneObject NewSibling(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform.Parent);
        DontDestroyOnLoad(obj);
        return obj;
    }

    /// <summary>Asks once for the storage permission, and only when it is missing.</summary>
    protected override void Start()
    {
        if (s_instance != this || Preferences.GetInt(PERMISSIONS_ASKED, 0) != 0)
        {
            return;
        }

        if (m_deviceSettingsManager?.IsStoragePermissionGranted() == true)
        {
            return;
        }

        Preferences.SetInt(PERMISSIONS_ASKED, 1);
        if (!PlatformPermissions.HasUserAuthorizedPermission(PlatformPermissions.EXTERNAL_STORAGE_WRITE))
        {
            PlatformPermissions.RequestUserPermission(PlatformPermissions.EXTERNAL_STORAGE_WRITE);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (s_instance != this)
        {
            return;
        }

        CoreEvents.SendHighPriorityAppPause(paused);
        m_useStatsManager?.HandleAppPause(paused);
        m_saveDataManager?.HandleAppPause(paused);
        m_localPushNotification?.HandleAppPause(paused);
        CoreEvents.SendLowPriorityAppPause(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (s_instance != this)
        {
            return;
        }

        CoreEvents.SendHighPriorityAppQuit();
        m_saveDataManager?.HandleAppQuit();
        CoreEvents.SendLowPriorityAppQuit();
    }

    /// <summary>Lets go of assets nothing uses any more.</summary>
    public void HandleRecievedMemoryWarning() => Platform.Application.UnloadUnusedAssets();
}
