using TBHaptics.Haptics;

namespace TBCore;

public sealed partial class Umbrella
{
    private HapticsAccess? m_hapticsAccess;

    /// <summary>Haptic pulses; null before start-up.</summary>
    public HapticsAccess? Haptics => m_hapticsAccess;

    /// <summary>Builds <see cref="Haptics"/> for the manager; a second call keeps the first.</summary>
    public void InitialiseHapticsUmbrella(HapticsManager hapticsManager) => m_hapticsAccess ??= new HapticsAccess(hapticsManager);

    /// <summary>The haptics manager as the rest of the program asks for pulses.</summary>
    public sealed class HapticsAccess
    {
        private readonly HapticsManager m_hapticsManager;

        public HapticsAccess(HapticsManager hapticsManager)
        {
            m_hapticsManager = hapticsManager;
        }

        public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager.Trigger(hapticType);

        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM) =>
            m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType);

        public bool GetSupported() => m_hapticsManager.Supported;

        public bool GetEnabled() => m_hapticsManager.Enabled;

        public void SetEnabled(bool enabled) => m_hapticsManager.Enabled = enabled;

        public void SetShakesPicture(bool shakes) => m_hapticsManager.ShakesPicture = shakes;
    }
}
