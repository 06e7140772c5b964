using System.Collections;
using Platform.UI;
using TBCore;
using TBCore.SaveData;
using TBCore.Utils;

namespace TBHaptics.Haptics;

/// <summary>
/// Decides whether a pulse may be given (device capable, player setting on), gives single pulses and bursts,
/// and of its own accord a selection tick for every pressed selectable UI control.
/// </summary>
public class HapticsManager : BaseBehaviour
{
    public const string DONT_TRIGGER_HAPTIC_TAG = "DontTriggerHaptic";

    private HapticsBase? m_haptics;
    private bool m_supported;
    private bool m_shakesPicture = true;

    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

    /// <summary>
    /// The player's setting, read afresh from the save data every time. It hides the component's own switch,
    /// which stays reachable as <see cref="Behaviour.Enabled"/> through the base type.
    /// </summary>
    public new bool Enabled
    {
        get => Core.ReadBool(BucketHaptic.HAPTIC_ENABLED, true);
        set => Core.SetBool(BucketHaptic.HAPTIC_ENABLED, value);
    }

    public bool Supported => m_supported;

    /// <summary>Whether pulses may shake the picture as well as rumble (the game's reduced motion turns it off).</summary>
    public bool ShakesPicture
    {
        get => m_shakesPicture;
        set
        {
            m_shakesPicture = value;
            if (m_haptics is not null)
            {
                m_haptics.ShakesPicture = value;
            }
        }
    }

    /// <summary>Picks the platform's back end (Android through the engine's bridge, otherwise the desktop's) and asks it once about support.</summary>
    public void Initialise()
    {
        m_haptics = AndroidBridge.Current is { } bridge ? new HapticsAndroid(bridge) : new HapticsDesktop();
        m_supported = m_haptics.IsSupported();
        m_haptics.ShakesPicture = m_shakesPicture;
    }

    public void Trigger(HapticType type)
    {
        if (m_haptics is null || !m_supported || !Enabled)
        {
            return;
        }

        m_haptics.Trigger((int)type);
    }

    /// <summary>Gives amount pulses, the first at once, each next one a random 0 to gap seconds (game time) later.</summary>
    public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM) =>
        StartRoutine(PlayBurstSequence(hapticBurstAmount, timeBetweenHapticsBurst, hapticType));

    private IEnumerator PlayBurstSequence(int hapticBurstAmount, float timeBetweenHaptics, HapticType hapticType)
    {
        var random = new Random(Environment.TickCount);
        for (int i = 0; i < hapticBurstAmount; i++)
        {
            // Each pulse asks about support and the setting again, so switching off mid-burst silences the rest.
            Trigger(hapticType);
            yield return Wait.Seconds(timeBetweenHaptics * (float)random.NextDouble());
        }
    }

    protected override void Update()
    {
        if (!Input.GetPointerDown(0) || !Enabled)
        {
            return;
        }

        SceneObject? selected = EventSystem.Current.CurrentSelected;
        if (selected is not null && !selected.CompareTag(DONT_TRIGGER_HAPTIC_TAG))
        {
            Umbrella.Instance.Haptics?.Trigger(HapticType.SELECTION);
        }
    }

    private static Umbrella.CoreAccess Core => Umbrella.Instance.Core
        ?? throw new InvalidOperationException("The haptics setting was used before start-up handed the core services to Umbrella.");
}
