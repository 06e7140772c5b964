/// <summary>
/// Android pulses: the system's virtual-key haptic feedback performed on the engine's player view, the same
/// for every haptic type.
/// </summary>
public class HapticsAndroid : HapticsBase
{
    public const string FEEDBACK_CONSTANTS_CLASS = "android.view.HapticFeedbackConstants";
    public const string VIRTUAL_KEY_FIELD = "VIRTUAL_KEY";
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";
    public const string PERFORM_HAPTIC_FEEDBACK = "performHapticFeedback";

    /// <summary>Devices with more memory than this many megabytes get pulses.</summary>
    public const int MIN_SYSTEM_MEMORY_MB = 1023;

    private readonly IAndroidBridge m_bridge;

    public int HapticFeedbackConstantsKey;
    public AndroidObject? PlayerView;

    public HapticsAndroid(IAndroidBridge bridge)
    {
        m_bridge = bridge;
        HapticFeedbackConstantsKey = bridge.GetStaticInt(FEEDBACK_CONSTANTS_CLASS, VIRTUAL_KEY_FIELD);
        AndroidObject? activity = bridge.GetStaticObject(AndroidBridge.PlayerActivityClass, CURRENT_ACTIVITY_FIELD);
        PlayerView = activity is null ? null : bridge.GetObject(activity, AndroidBridge.PlayerViewField);
    }

    public override bool IsSupported() => Application.SystemMemorySize > MIN_SYSTEM_MEMORY_MB;

    public override void Trigger(int type)
    {
        if (PlayerView is not null)
        {
            m_bridge.CallBool(PlayerView, PERFORM_HAPTIC_FEEDBACK, HapticFeedbackConstantsKey);
        }
    }
}
