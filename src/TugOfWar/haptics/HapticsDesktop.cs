using Platform.Rendering;
using TBHaptics.Haptics;

/// <summary>
/// Desktop pulses: a short small shake of the main camera's picture, stronger from light to heavy, and a matching
/// rumble on a connected gamepad. A selection tick is too slight to show. Supported on the same memory rule
/// as on the phone.
/// </summary>
public class HapticsDesktop : HapticsBase
{
    /// <summary>What one pulse of a type does: picture travel as a fraction of the view's height, rumble motor strengths, length.</summary>
    public readonly record struct Pulse(float Shake, float Low, float High, float Seconds);

    private static readonly Pulse s_none = new(0f, 0f, 0f, 0f);
    private static readonly Pulse s_light = new(0.003f, 0.12f, 0.2f, 0.12f);
    private static readonly Pulse s_medium = new(0.0065f, 0.3f, 0.4f, 0.15f);
    private static readonly Pulse s_heavy = new(0.013f, 0.6f, 0.7f, 0.2f);

    public override bool IsSupported() => Application.SystemMemorySize > HapticsAndroid.MIN_SYSTEM_MEMORY_MB;

    public override void Trigger(int type)
    {
        Pulse pulse = PulseFor(type);
        // Reduced motion keeps the picture still; the gamepad still rumbles.
        if (pulse.Shake > 0f && ShakesPicture && Camera.Main is { } camera)
        {
            CameraShake shake = camera.GetComponent<CameraShake>() ?? camera.SceneObject.AddComponent<CameraShake>();
            shake.Shake(pulse.Shake, pulse.Seconds);
        }

        if (pulse.Low > 0f || pulse.High > 0f)
        {
            Gamepads.Rumble(pulse.Low, pulse.High, pulse.Seconds);
        }
    }

    public static Pulse PulseFor(int type) => (HapticsManager.HapticType)type switch
    {
        HapticsManager.HapticType.LIGHT or HapticsManager.HapticType.NOTIFICATION => s_light,
        HapticsManager.HapticType.MEDIUM or HapticsManager.HapticType.SUCCESS or HapticsManager.HapticType.WARNING => s_medium,
        HapticsManager.HapticType.HEAVY or HapticsManager.HapticType.FAIL => s_heavy,
        _ => s_none,
    };
}
